namespace Qo.Procedures;

/// <summary>The popups the arm check opens; the numbers are the result popup's own type codes.</summary>
public enum ArmCheckPopup
{
    WrongInjectionParts = 10,
    WrongInjectionTools = 11,
    WrongAngle = 12,
    Hemostasis = 13,
    DoNotStopHemoStasis = 14,
    WrongDosiFlowSpeed = 17,
}

/// <summary>What the arm-check step needs of the IV result popup.</summary>
public interface IIVArmCheckPopup
{
    /// <summary>Shows a popup; its button runs the action (none: it only closes).</summary>
    void Show(ArmCheckPopup type, Action? onButton);

    /// <summary>The body line of the next popup (the site's message).</summary>
    void SetBody(string text);

    /// <summary>The prescribed rate the wrong-rate popup states.</summary>
    string DosiflowAnswer { set; }
}
