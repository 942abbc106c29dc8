using System.Numerics;
using Qo.Engine.Rendering;

namespace Qo.Engine.Scene3D;

/// <summary>Base of the 3D renderers: one material per renderer, shared until this renderer asks for its own instance.</summary>
public abstract class Renderer : Behaviour
{
    private Material? m_Material;
    private bool m_OwnsMaterial;

    /// <summary>The material shared with other renderers until <see cref="material"/> is read.</summary>
    public Material? sharedMaterial
    {
        get => m_Material;
        set
        {
            m_Material = value;
            m_OwnsMaterial = false;
        }
    }

    /// <summary>This renderer's own material instance (copied from the shared one on first access).</summary>
    public Material material
    {
        get
        {
            if (!m_OwnsMaterial)
            {
                m_Material = m_Material?.Clone() ?? new Material();
                m_OwnsMaterial = true;
            }
            return m_Material!;
        }
        set
        {
            m_Material = value;
            m_OwnsMaterial = true;
        }
    }

    /// <summary>The mesh to draw this frame and its world matrix, or null when there is nothing to draw.</summary>
    public abstract Mesh? GetDrawMesh(out Matrix4x4 world);
}

/// <summary>Draws a static mesh at its transform.</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>The mesh drawn.</summary>
    public Mesh? mesh { get; set; }

    /// <inheritdoc />
    public override Mesh? GetDrawMesh(out Matrix4x4 world)
    {
        world = transform.localToWorldMatrix;
        return mesh;
    }
}
