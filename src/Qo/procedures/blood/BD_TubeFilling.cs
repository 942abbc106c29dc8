namespace Qo.Procedures;

// The filling step's rules without its scene: tubes are dropped in the order of draw of the record, a drop
// during a filling is refused unrecorded, and only the first wrong tube costs points (the right one is then
// filled for the learner). The pour values come from the tube type.
public sealed class BD_TubeFilling(int[] required)
{
    public const float WRONG_ORDER_POINTS = 20f;
    public const float DROP_LOCK = 4.5f;
    public const float POUR_DELAY = 1f;
    public const float POUR_TIME = 3f;
    public const float EMPTY_FILL = 0.6f;
    public const float PLUNGER_FULL = -0.0355f;
    public const float MIX_RATE = 0.075f;
    public const float MIX_START_ANGLE = 90f;
    public const float MIX_FULL = 100f;

    public enum Model
    {
        Small,
        Large,
        SST,
    }

    public readonly record struct Pour(Model model, string capMaterial, float fillStart, float fillEnd, int cc, float lifetime)
    {
        // Fill amount, plunger z and syringe blood at a time t (0 to 1) of the pour.
        public (float fill, float plungerZ, float syringeBlood) At(float t)
        {
            t = Math.Clamp(t, 0f, 1f);
            float k = 1f - cc * 0.1f;
            return (fillStart + (fillEnd - fillStart) * t, PLUNGER_FULL + (k * PLUNGER_FULL - PLUNGER_FULL) * t, 100f + (k * 100f - 100f) * t);
        }
    }

    public enum DropResult
    {
        Locked,
        Accepted,
        Wrong,
    }

    private readonly int[] m_Required = [.. required];

    public int[] Order { get; } = new int[required.Length];
    public int m_MixSequenceIdx;
    public int m_CurrIdx;
    public bool m_IsWrongSelect;
    public float mixProcess;
    public float mixValueSave = MIX_START_ANGLE;
    // Seconds since the current filling started; null when none runs. The drop lock (4.5 s) is released by the
    // pour's end, 1 s + 3 s after the drop.
    public float? Filling { get; private set; }

    public bool Locked => Filling is { } f && f < DROP_LOCK;

    // How far the running pour is, 0 to 1 (0 during the first second).
    public float PourProgress => Filling is { } f ? Math.Clamp((f - POUR_DELAY) / POUR_TIME, 0f, 1f) : 0f;

    public bool AllFilled => m_MixSequenceIdx >= m_Required.Length;

    public int? Expected => AllFilled ? null : m_Required[m_MixSequenceIdx];

    public static Pour PourFor(TubeType type) => type switch
    {
        TubeType.Plain => new(Model.Large, "TubeColor_Plaintube_Red", 0.54f, 0.5f, 5, 0.073f),
        TubeType.Citrate => new(Model.Small, "TubeColor_Sodiumcitrate_Blue", 0.528f, 0.48f, 3, 0.062f),
        TubeType.SST => new(Model.SST, "TubeColor_SST_Yellow", 0.53f, 0.475f, 5, 0.062f),
        TubeType.Heparin => new(Model.Large, "TubeColor_Heparintube_Green", 0.54f, 0.5f, 5, 0.073f),
        TubeType.EDTA => new(Model.Small, "TubeColor_EDTA_Lavender", 0.528f, 0.48f, 3, 0.062f),
        TubeType.Fluorid => new(Model.Small, "TubeColor_NaFtube_Grey", 0.528f, 0.5f, 3, 0.062f),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "not a tube"),
    };

    // A tube dropped on the filling area. Wrong gives the points it costs (20 the first time, then 0).
    public (DropResult result, float points) Drop(TubeType dropped)
    {
        if (Locked || AllFilled) return (DropResult.Locked, 0f);
        int expected = m_Required[m_MixSequenceIdx];
        if (m_CurrIdx < Order.Length) Order[m_CurrIdx++] = (int)dropped;
        if ((int)dropped == expected)
        {
            StartFilling();
            return (DropResult.Accepted, 0f);
        }
        float points = m_IsWrongSelect ? 0f : WRONG_ORDER_POINTS;
        m_IsWrongSelect = true;
        return (DropResult.Wrong, points);
    }

    // The right tube after a wrong one is filled when the popup is closed.
    public void FillExpected()
    {
        if (!Locked && !AllFilled) StartFilling();
    }

    private void StartFilling() => Filling = 0f;

    // Advances the filling; returns true in the frame its pour ends and the next tube is due.
    public bool Tick(float frameTime)
    {
        if (Filling is not { } f) return false;
        f += frameTime;
        if (f < POUR_DELAY + POUR_TIME)
        {
            Filling = f;
            return false;
        }
        Filling = null;
        m_MixSequenceIdx++;
        return true;
    }

    public bool OrderRight => Order.SequenceEqual(m_Required);

    // One drag event of the mixing slider at angle a; travel either way counts.
    public bool Mix(float angle)
    {
        if (mixProcess >= MIX_FULL) return true;
        if (angle != mixValueSave)
        {
            mixProcess += Math.Abs(mixValueSave - angle) * MIX_RATE;
            mixValueSave = angle;
        }
        return false;
    }
}
