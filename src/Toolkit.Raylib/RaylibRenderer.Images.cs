using Raylib_cs;
using Tallora.Toolkit.Rendering;
using RL = Raylib_cs.Raylib;

namespace Tallora.Toolkit.Raylib;

public sealed unsafe partial class RaylibRenderer
{
    // Textures of images not drawn for this many frames are released; checked this often.
    private const int TextureIdleFrames = 120;
    private const int TextureTrimInterval = 60;

    private readonly Dictionary<PixelImage, CachedTexture> _textures = new(ReferenceEqualityComparer.Instance);

    /// <summary>How many image textures are held on the GPU now.</summary>
    public int TextureCount => _textures.Count;

    /// <summary>
    /// Counts an image as drawn in this frame without drawing it, so that its texture is kept: for
    /// images that still show in a kept picture though the region they lie in was not drawn again.
    /// </summary>
    public void KeepTexture(PixelImage image)
    {
        if (_textures.TryGetValue(image, out var entry)) entry.LastUsed = _frame;
    }

    private Texture2D TextureFor(PixelImage image)
    {
        if (_textures.TryGetValue(image, out var entry))
        {
            if (entry.Version != image.Version)
            {
                fixed (byte* pixels = image.Pixels) RL.UpdateTexture(entry.Texture, pixels);
                entry.Version = image.Version;
            }
            entry.LastUsed = _frame;
            return entry.Texture;
        }
        Texture2D texture;
        fixed (byte* pixels = image.Pixels)
        {
            var source = new Image
            {
                Data = pixels,
                Width = image.Width,
                Height = image.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = RL.LoadTextureFromImage(source);
        }
        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        RL.SetTextureWrap(texture, TextureWrap.Clamp);
        _textures[image] = new CachedTexture { Texture = texture, Version = image.Version, LastUsed = _frame };
        return texture;
    }

    private void TrimTextures()
    {
        foreach (var (image, entry) in _textures)
        {
            if (_frame - entry.LastUsed < TextureIdleFrames) continue;
            RL.UnloadTexture(entry.Texture);
            // Removing while enumerating a Dictionary is allowed and does not allocate.
            _textures.Remove(image);
        }
    }

    private sealed class CachedTexture
    {
        public Texture2D Texture;
        public int Version;
        public long LastUsed;
    }
}
