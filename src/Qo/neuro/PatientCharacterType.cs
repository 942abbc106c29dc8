namespace Qo.Neuro;

/// <summary>The kind of figure; only male and not male changes the look (the grey skin fades to with age).</summary>
public enum PatientCharacterType
{
    Male = 0,
    Female = 1,
    Boy = 2,
    Girl = 3,
    Baby = 4,
}
