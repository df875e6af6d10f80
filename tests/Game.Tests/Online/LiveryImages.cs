using Platform.Rendering;

namespace Game.Tests.Online;

internal static class LiveryImages
{
    /// <summary>Noise that compresses badly, so its PNG takes several chunks.</summary>
    public static Texture2D Noise(int size, int seed)
    {
        var random = new System.Random(seed);
        var pixels = new Color32[size * size];
        for (int i = 0; i < pixels.Length; i++) pixels[i] = new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), 255);
        return Texture2D.FromPixels(size, size, pixels);
    }
}
