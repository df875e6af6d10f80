using Platform.Rendering;

namespace Quillmar.UI.ColorPicker;

/// <summary>The picture of a hue-saturation wheel at full brightness, transparent outside with a soft one-pixel edge; row 0 is the top.</summary>
public static class ColorWheelTexture
{
    public static Texture2D Build(int pixels)
    {
        var texture = new Texture2D(pixels, pixels) { Name = "Colour Wheel" };
        float r = pixels / 2f;
        for (int y = 0; y < pixels; y++)
            for (int x = 0; x < pixels; x++)
            {
                var offset = new Vector2(x + 0.5f - r, r - (y + 0.5f));
                float d = offset.Length() / r;
                if (d > 1f) continue;
                var (hue, saturation) = ColorWheelMath.HueSaturation(offset, new Vector2(2f * r, 2f * r));
                var c = Color.HSVToRGB(hue, saturation, 1f);
                c.a = Mathf.Clamp01((1f - d) * r);
                texture.SetPixel(x, y, c);
            }
        texture.Apply();
        return texture;
    }
}
