/*
 * Draws pictures through a texture cache keyed by object identity: the first Draw of a Picture
 * uploads its pixels, and later calls reuse that texture without reading the pixels again.
 */
using System.Numerics;
using Drovane.Engine;
using Raylib_cs;

namespace Drovane.Desktop.Rendering;

/// <summary>Pictures made at run time, each uploaded once as a texture and drawn fitted into its rectangle.</summary>
internal sealed class PicturePass
{
    private readonly Dictionary<Picture, Texture2D> _textures = new(ReferenceEqualityComparer.Instance);

    public void Draw(Picture picture, Rectangle area, Color tint)
    {
        if (!_textures.TryGetValue(picture, out var texture))
        {
            // The blank image only fixes the texture's size and four-byte format; UpdateTexture
            // then fills in the real pixels.
            var blank = Raylib.GenImageColor(picture.Width, picture.Height, Color.Blank);
            Raylib.ImageFormat(ref blank, PixelFormat.UncompressedR8G8B8A8);
            texture = Raylib.LoadTextureFromImage(blank);
            Raylib.UnloadImage(blank);
            Raylib.UpdateTexture(texture, picture.Rgba);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            _textures[picture] = texture;
        }
        // Fitted whole, centred, keeping its shape.
        float k = MathF.Min(area.Width / picture.Width, area.Height / picture.Height);
        float w = picture.Width * k, h = picture.Height * k;
        // A 200x100 picture in a 100x100 area gets k = 0.5, so it is drawn 100x50, 25 below the
        // area's top.
        var target = new Rectangle(area.X + (area.Width - w) / 2f, area.Y + (area.Height - h) / 2f, w, h);
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, picture.Width, picture.Height), target, Vector2.Zero, 0f, tint);
    }
}
