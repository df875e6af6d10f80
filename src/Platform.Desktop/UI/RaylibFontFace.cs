using Raylib_cs;

namespace Platform.Desktop.UI;

/// <summary>One typeface loaded at several pixel sizes, with the built-in font standing in when the file cannot be loaded.</summary>
internal sealed unsafe class RaylibFontFace : IDisposable
{
    /// <summary>The pixel sizes each face is rasterised at; text picks the nearest size at or above what it needs.</summary>
    public static readonly int[] Sizes = [12, 16, 20, 24, 32, 40, 48, 64, 96];

    private readonly Raylib_cs.Font[] _fonts;
    private readonly bool _builtIn;

    private RaylibFontFace(Raylib_cs.Font[] fonts, bool builtIn)
    {
        _fonts = fonts;
        _builtIn = builtIn;
    }

    /// <summary>Loads the file at every size; a missing or broken file gives the built-in face and one logged warning.</summary>
    public static RaylibFontFace Load(string name, string? path)
    {
        if (path is not null && File.Exists(path))
        {
            var codepoints = Codepoints();
            var fonts = new Raylib_cs.Font[Sizes.Length];
            bool ok = true;
            for (int i = 0; i < Sizes.Length && ok; i++)
            {
                fonts[i] = Raylib.LoadFontEx(path, Sizes[i], codepoints, codepoints.Length);
                ok = Raylib.IsFontValid(fonts[i]) && fonts[i].GlyphCount > 0;
                if (ok) Raylib.SetTextureFilter(fonts[i].Texture, TextureFilter.Bilinear);
            }
            if (ok) return new RaylibFontFace(fonts, false);
            foreach (var f in fonts)
                if (f.GlyphCount > 0) Raylib.UnloadFont(f);
            Log.Warning($"Font \"{name}\" could not be loaded from {path}; using the built-in font.");
        }
        else
        {
            Log.Warning($"Font \"{name}\" was not found{(path is null ? "" : " at " + path)}; using the built-in font.");
        }
        return new RaylibFontFace([Raylib.GetFontDefault()], true);
    }

    // Latin-1 plus the typographic marks and the euro that game texts use.
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2192]);
        return list.ToArray();
    }

    /// <summary>The loaded font that suits a pixel size.</summary>
    public Raylib_cs.Font For(float pixelSize)
    {
        if (_builtIn) return _fonts[0];
        for (int i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= pixelSize) return _fonts[i];
        return _fonts[^1];
    }

    /// <summary>Advance of a character at a size in the same units as the size.</summary>
    public float Advance(int size, char c)
    {
        var font = For(size);
        int index = Raylib.GetGlyphIndex(font, c);
        if (index < 0 || index >= font.GlyphCount) return 0f;
        float advance = font.Glyphs[index].AdvanceX;
        if (advance == 0f) advance = font.Recs[index].Width;
        float scale = size / (float)font.BaseSize;
        // The built-in face is tight; a tenth of the size between letters keeps it readable.
        return advance * scale + (_builtIn ? size / 10f : 0f);
    }

    public void Dispose()
    {
        if (_builtIn) return;
        foreach (var f in _fonts) Raylib.UnloadFont(f);
    }
}
