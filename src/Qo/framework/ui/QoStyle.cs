using Qo.Engine;

namespace Qo;

// The look every screen shares, in reference units of the 1920x1080 canvas. Colours come from QoConfig so
// that a brand change is made in one place; the rest is the rhythm (spacing, radii, type sizes, shadows)
// that keeps screens built by different hands looking like one product.
public static class QoStyle
{
    // Surfaces, from back to front.
    public static readonly Color Page = QoConfig.COLOR_NOFOUND_COLOR;
    public static readonly Color Surface = Color.white;
    public static readonly Color SurfaceSunken = Color.FromBytes(246, 248, 250);
    public static readonly Color Divider = Color.FromBytes(232, 235, 239);
    public static readonly Color Outline = QoConfig.COLOR_GRAYD8;
    public static readonly Color Scrim = new(0.07f, 0.10f, 0.14f, 0.55f);

    // Content.
    public static readonly Color TextStrong = QoConfig.COLOR_GCS_NORMAL_COLOR;
    public static readonly Color TextBody = QoConfig.COLOR_GRAY4;
    public static readonly Color TextMuted = QoConfig.COLOR_GRAY;
    public static readonly Color TextOnAccent = Color.white;

    // Meaning.
    public static readonly Color Accent = QoConfig.COLOR_LIGHTBLUE;
    public static readonly Color AccentStrong = QoConfig.COLOR_BLUE;
    public static readonly Color AccentSoft = Color.FromBytes(232, 245, 254);
    public static readonly Color Danger = QoConfig.COLOR_FAIL;
    public static readonly Color Success = QoConfig.COLOR_PROGRESS;
    public static readonly Color SuccessSoft = QoConfig.COLOR_PROGRESS_BG;
    public static readonly Color Ink = QoConfig.COLOR_INDIGO;

    // Spacing steps (multiples of 8).
    public const float Space1 = 8f;
    public const float Space2 = 16f;
    public const float Space3 = 24f;
    public const float Space4 = 32f;
    public const float Space5 = 48f;
    public const float Space6 = 64f;

    // Corner radii.
    public const float RadiusControl = 18f;
    public const float RadiusCard = 28f;
    public const float RadiusPopup = 36f;
    public const float RadiusPill = 999f;

    // Lines.
    public const float BorderWidth = 2f;

    // Type sizes.
    public const float FontDisplay = 56f;
    public const float FontTitle = 40f;
    public const float FontHeading = 32f;
    public const float FontBody = 28f;
    public const float FontLabel = 28f;
    public const float FontCaption = 22f;

    // Controls.
    public const float ControlHeight = 88f;
    public const float ControlHeightSmall = 64f;
    public const float ButtonMinWidth = 240f;

    // Popups.
    public const float PopupWidth = 760f;
    public const float ToastWidth = 720f;

    // Soft shadows: a wide faint one for raised cards, a deeper one for popups above a scrim.
    public static readonly Shadow CardShadow = new(0f, 10f, 28f, new Color(0.1f, 0.16f, 0.24f, 0.10f));
    public static readonly Shadow PopupShadow = new(0f, 18f, 48f, new Color(0.05f, 0.08f, 0.12f, 0.28f));

    public readonly record struct Shadow(float OffsetX, float OffsetY, float Blur, Color Color);
}
