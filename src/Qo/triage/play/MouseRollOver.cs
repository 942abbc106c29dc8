/*
 * Drives the outline width of the material handed in through SetMouseOverMaterial: pointer enter
 * widens it, pointer exit sets it to zero.
 */
using Qo.Engine;
using Qo.Engine.Rendering;
using Qo.Engine.Ui;
using Qo.TriageSim.Characters;

namespace Qo.TriageSim.Play;

/// <summary>The outline of a map patient under the pointer, shown only while the play scene is on the map.</summary>
public sealed class MouseRollOver : Behaviour, IMouseOverMaterial, IPointerEnterHandler, IPointerExitHandler
{
    public const string PLAY_OBJECT = "Play";

    public Color outLineColor = new(1f, 0.92f, 0.016f);
    public float outlineWidth = 0.015f;
    public Material? m_Material;
    public IPlayMapState? m_Play;

    public void SetMouseOverMaterial(Material material)
    {
        m_Material = material;
        m_Material.SetColor("_OutlineColor", outLineColor);
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        // Looked up on the first enter and then kept; while none is found, the search runs again
        // on the next enter.
        m_Play ??= GameObject.Find(PLAY_OBJECT)?.GetComponent<IPlayMapState>();
        if (m_Play is null || !m_Play.IsMapState || m_Material is null) return;
        m_Material.SetFloat("_OutlineWidth", outlineWidth);
    }

    /// <summary>
    /// Exit skips the map-state check, so an outline still clears when the play scene has left the
    /// map meanwhile.
    /// </summary>
    public void OnPointerExit(PointerEventData eventData) => m_Material?.SetFloat("_OutlineWidth", 0);
}
