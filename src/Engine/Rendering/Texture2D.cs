namespace Glintwhistle.Engine;

/// <summary>
/// A picture held in memory as RGBA bytes, row by row from the top. Art made in code fills the
/// pixels; the window backend uploads a texture when its <see cref="version"/> changes.
/// </summary>
public sealed class Texture2D
{
    static int nextId;

    public int id { get; } = Interlocked.Increment(ref nextId);
    public string name { get; set; }
    public int width { get; }
    public int height { get; }
    public byte[] pixels { get; }
    public int version { get; private set; }
    /// <summary>Smooth (bilinear) sampling; off for pixel-crisp icons.</summary>
    public bool filtered { get; set; } = true;

    public Texture2D(int width, int height, string name = "texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height} must be positive");
        this.width = width;
        this.height = height;
        this.name = name;
        pixels = new byte[width * height * 4];
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        int i = (y * width + x) * 4;
        pixels[i] = ToByte(c.r); pixels[i + 1] = ToByte(c.g); pixels[i + 2] = ToByte(c.b); pixels[i + 3] = ToByte(c.a);
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, width - 1); y = Math.Clamp(y, 0, height - 1);
        int i = (y * width + x) * 4;
        return new Color(pixels[i] / 255f, pixels[i + 1] / 255f, pixels[i + 2] / 255f, pixels[i + 3] / 255f);
    }

    public void Fill(Color c) { for (int y = 0; y < height; y++) for (int x = 0; x < width; x++) SetPixel(x, y, c); }

    /// <summary>Marks the pixels changed so the backend uploads them again.</summary>
    public void Apply() => version++;

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
