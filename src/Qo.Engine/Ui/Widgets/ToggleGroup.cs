namespace Qo.Engine.Ui;

/// <summary>Makes its toggles single-choice: at most one on, and exactly one once any was on unless switching off is allowed.</summary>
public class ToggleGroup : Behaviour
{
    private readonly List<Toggle> m_Toggles = [];

    /// <summary>Whether the toggle that is on may be switched off, leaving none on.</summary>
    public bool allowSwitchOff { get; set; }

    /// <summary>The registered toggles (active and enabled members) in registration order.</summary>
    public IReadOnlyList<Toggle> toggles => m_Toggles;

    /// <inheritdoc />
    protected internal override void OnEnable() => EnsureValidState();

    /// <inheritdoc />
    protected internal override void Start() => EnsureValidState();

    /// <summary>Switches every other member off after a toggle was switched on.</summary>
    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        if (!m_Toggles.Contains(toggle)) throw new ArgumentException($"toggle '{toggle.name}' is not in group '{name}'", nameof(toggle));
        foreach (var t in m_Toggles.ToArray())
        {
            if (ReferenceEquals(t, toggle)) continue;
            if (sendCallback) t.isOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
    }

    /// <summary>Adds a member (toggles do this themselves when enabled).</summary>
    public void RegisterToggle(Toggle toggle)
    {
        if (!m_Toggles.Contains(toggle)) m_Toggles.Add(toggle);
    }

    /// <summary>Removes a member (toggles do this themselves when disabled).</summary>
    public void UnregisterToggle(Toggle toggle) => m_Toggles.Remove(toggle);

    /// <summary>Switches the first member on when none is and switching off is not allowed; leaves only the first of several on.</summary>
    public void EnsureValidState()
    {
        if (!allowSwitchOff && !AnyTogglesOn() && m_Toggles.Count != 0)
        {
            m_Toggles[0].isOn = true;
            NotifyToggleOn(m_Toggles[0]);
        }
        var on = ActiveToggles().ToList();
        if (on.Count > 1)
            foreach (var t in on.Skip(1)) t.isOn = false;
    }

    /// <summary>Whether any member is on.</summary>
    public bool AnyTogglesOn() => m_Toggles.Any(t => t.isOn);

    /// <summary>The members that are on.</summary>
    public IEnumerable<Toggle> ActiveToggles() => m_Toggles.Where(t => t.isOn);

    /// <summary>The first member that is on, or null.</summary>
    public Toggle? GetFirstActiveToggle() => m_Toggles.FirstOrDefault(t => t.isOn);

    /// <summary>Switches every member off, whatever <see cref="allowSwitchOff"/> says.</summary>
    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool old = allowSwitchOff;
        allowSwitchOff = true;
        try
        {
            foreach (var t in m_Toggles.ToArray())
            {
                if (sendCallback) t.isOn = false;
                else t.SetIsOnWithoutNotify(false);
            }
        }
        finally
        {
            allowSwitchOff = old;
        }
    }
}
