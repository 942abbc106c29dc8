namespace Qo.TriageSim.Characters;

// Top-level twins of the wound model's enumerations, shared with the authoring rigs and the procedure trainers' wound component.

public enum DamageType { Injury = 0, Cut = 1, Burn = 2 }

public enum Cut { armR = 0, foreArmR = 1, ArmL = 2, foreArmL = 3, thighR = 4, calfR = 5, thighL = 6, calfL = 7 }

public enum Burn { headF = 0, chestF = 1, chestB = 2, ArmLF = 3, ArmRF = 4, ArmLB = 5, ArmRB = 6, LegLF = 7, LegRF = 8, LegLB = 9, LegRB = 10, WholeBody = 11 }

public enum ClothCut { clothBottom = 0, clothTop = 1 }

public enum Tourniquet { armR = 0, foreArmR = 1, thighTopR = 2, thighBottomR = 3, calfR = 4, armL = 5, foreArmL = 6, thighTopL = 7, thighBottomL = 8, calfL = 9 }

public enum BandagePart
{
    armR = 0, elbowR = 1, foreArmR = 2, thighR = 3, kneeR = 4, calfR = 5, shoulderR = 6,
    armL = 7, elbowL = 8, foreArmL = 9, thighL = 10, kneeL = 11, calfL = 12, shoulderL = 13,
    headSmall = 14, headLarge = 15, chest = 16, waist = 17,
}
