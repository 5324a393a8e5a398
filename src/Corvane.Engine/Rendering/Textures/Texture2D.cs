using StbImageSharp;

namespace Corvane.Engine.Rendering;

/// <summary>
/// An RGBA32 texture held in memory. Pixel rows run bottom to top (row 0 is the bottom edge), the way
/// texture coordinates do; <see cref="Apply"/> hands changed pixels to the GPU at the next draw.
/// </summary>
public sealed class Texture2D : Texture
{
    private int _width;
    private int _height;
    private Color32[] _pixels;

    public Texture2D(int width, int height)
    {
        ValidateSize(width, height);
        (_width, _height) = (width, height);
        _pixels = new Color32[width * height];
    }

    public override int Width => _width;

    public override int Height => _height;

    /// <summary>The live pixel array (bottom row first); call <see cref="Apply"/> after writing it.</summary>
    public Color32[] Pixels => _pixels;

    public Color32 GetPixel(int x, int y)
    {
        CheckPoint(x, y);
        return _pixels[y * _width + x];
    }

    public void SetPixel(int x, int y, Color32 color)
    {
        CheckPoint(x, y);
        _pixels[y * _width + x] = color;
    }

    /// <summary>Replaces every pixel; <paramref name="colors"/> holds width × height entries, bottom row first.</summary>
    public void SetPixels(ReadOnlySpan<Color32> colors)
    {
        if (colors.Length != _pixels.Length)
            throw new ArgumentException($"expected {_pixels.Length} pixels for {_width}x{_height}, got {colors.Length}", nameof(colors));
        colors.CopyTo(_pixels);
    }

    /// <summary>Writes a block of pixels at (x, y), the block's own rows bottom first.</summary>
    public void SetPixels(int x, int y, int blockWidth, int blockHeight, ReadOnlySpan<Color32> colors)
    {
        if (x < 0 || y < 0 || blockWidth < 0 || blockHeight < 0 || x + blockWidth > _width || y + blockHeight > _height)
            throw new ArgumentOutOfRangeException(nameof(x), $"block {blockWidth}x{blockHeight} at ({x},{y}) leaves the {_width}x{_height} texture");
        if (colors.Length < blockWidth * blockHeight)
            throw new ArgumentException("not enough pixels for the block", nameof(colors));
        for (var row = 0; row < blockHeight; row++)
            colors.Slice(row * blockWidth, blockWidth).CopyTo(_pixels.AsSpan((y + row) * _width + x, blockWidth));
    }

    /// <summary>Changes the size and clears every pixel.</summary>
    public void Reinitialize(int width, int height)
    {
        ValidateSize(width, height);
        (_width, _height) = (width, height);
        _pixels = new Color32[width * height];
        Version++;
    }

    public void Apply() => Version++;

    /// <summary>Decodes PNG (or JPEG, BMP, TGA) bytes into this texture, resizing it; false and unchanged when they do not decode.</summary>
    public bool LoadImage(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            return false;
        }
        (_width, _height) = (image.Width, image.Height);
        _pixels = new Color32[_width * _height];
        // Image files store the top row first; our rows start at the bottom.
        var src = image.Data;
        for (var row = 0; row < _height; row++)
        {
            var srcRow = (_height - 1 - row) * _width * 4;
            var dst = row * _width;
            for (var x = 0; x < _width; x++)
            {
                var i = srcRow + x * 4;
                _pixels[dst + x] = new(src[i], src[i + 1], src[i + 2], src[i + 3]);
            }
        }
        Apply();
        return true;
    }

    public static Texture2D FromImage(byte[] data, string name = "")
    {
        var texture = new Texture2D(1, 1) { Name = name };
        if (!texture.LoadImage(data))
            throw new InvalidDataException($"'{name}' is not a readable image");
        return texture;
    }

    private static void ValidateSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height}", "a texture needs a positive size");
    }

    private void CheckPoint(int x, int y)
    {
        if ((uint)x >= (uint)_width || (uint)y >= (uint)_height)
            throw new ArgumentOutOfRangeException(nameof(x), $"({x},{y}) is outside the {_width}x{_height} texture");
    }
}
