using Qo.Engine.Rendering;

namespace Qo.Engine.Ui;

/// <summary>A region of a texture drawn by images.</summary>
public sealed class Sprite
{
    /// <summary>A sprite over a pixel rectangle of a texture (y down from its top-left corner), or the whole texture.</summary>
    public Sprite(Texture texture, RectF? pixelRect = null, string? name = null)
    {
        this.texture = texture;
        rect = pixelRect ?? new RectF(0, 0, texture.Width, texture.Height);
        this.name = name ?? texture.Name;
    }

    /// <summary>The texture.</summary>
    public Texture texture { get; }
    /// <summary>The region in texture pixels, y down.</summary>
    public RectF rect { get; }
    /// <summary>Name for logs and lookups.</summary>
    public string name { get; }

    /// <summary>The region in 0-1 texture coordinates, y down.</summary>
    public RectF uvRect
    {
        get
        {
            float w = Math.Max(1, texture.Width), h = Math.Max(1, texture.Height);
            return new RectF(rect.x / w, rect.y / h, rect.width / w, rect.height / h);
        }
    }
}
