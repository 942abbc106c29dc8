namespace Qo.Procedures;

// Wrong drops of the draw step left before a hint, and the hint each stage shows.
public static class BD_DrawChances
{
    // The tray items of the draw step, in tray order.
    public enum DragItems
    {
        Tourniquet = 0,
        Disinfect = 1,
        Syringe = 2,
        Bandage = 3,
        StateCount = 4,
    }

    public static int ChancesAt(BD_Sequence sequence, int traySlots) => sequence switch
    {
        BD_Sequence.AttachTourniquet => traySlots - 1,
        BD_Sequence.AttachDisinfectCotton or BD_Sequence.AttachSyringe => 2,
        BD_Sequence.DetachSyringeHemo => 1,
        _ => traySlots - 1,
    };

    // (centre label?, key) of the hint, or null where the stage has none.
    public static (bool centre, string key)? Hint(BD_Sequence sequence) => sequence switch
    {
        BD_Sequence.AttachTourniquet => (true, "DT.DoBloodDraw.Guide.Tourniquet"),
        BD_Sequence.AttachDisinfectCotton => (true, "DT.DoBloodDraw.Guide.Disinfect"),
        BD_Sequence.AttachSyringe => (true, "DT.DoBloodDraw.Guide.Syringe"),
        BD_Sequence.DetachSyringeHemo => (false, "DT.DoBloodDraw.Guide.DisinfectAgain"),
        _ => null,
    };

    // One wrong drop: the chances left (not below 0) and whether the hint shows now.
    public static (int left, bool hint) WrongDrop(int remaining)
    {
        int left = Math.Max(0, remaining - 1);
        return (left, left < 1);
    }
}
