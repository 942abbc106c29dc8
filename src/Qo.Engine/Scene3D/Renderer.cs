using System.Numerics;
using Qo.Engine.Rendering;

namespace Qo.Engine.Scene3D;

/// <summary>Base of the 3D renderers: one material per renderer, shared until this renderer asks for its own instance.</summary>
public abstract class Renderer : Behaviour
{
    private Material? m_Material;
    private bool m_OwnsMaterial;
    private Material[] m_MoreMaterials = [];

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

    /// <summary>Every material slot, the first being <see cref="sharedMaterial"/>; setting copies the array.</summary>
    /// <remarks>A mesh is drawn in one part, with the first slot; the other slots are kept for those who read them.</remarks>
    public Material[] sharedMaterials
    {
        get => m_Material is null ? [] : [m_Material, .. m_MoreMaterials];
        set
        {
            m_Material = value.Length > 0 ? value[0] : null;
            m_OwnsMaterial = false;
            m_MoreMaterials = value.Length > 1 ? value[1..] : [];
        }
    }

    /// <summary>The mesh to draw this frame and its world matrix, or null when there is nothing to draw.</summary>
    public abstract Mesh? GetDrawMesh(out Matrix4x4 world);

    // A copy starts by sharing the original's material; its first write through `material` makes its own instance.
    internal override void ResetForClone()
    {
        base.ResetForClone();
        m_OwnsMaterial = false;
    }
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
