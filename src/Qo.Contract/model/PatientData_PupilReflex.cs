/*
 * Extends the patient with two pairs of eyes, where MyEyeDataInit resets only the my_ pair.
 */
namespace Qo.Model;

public class PatientData_PupilReflex : PatientData
{
    public Eye? eye_left;
    public Eye? eye_right;
    public Eye? my_eye_left;
    public Eye? my_eye_right;

    /// <summary>
    /// Existing Eye objects are kept and overwritten in place.
    /// </summary>
    public void MyEyeDataInit()
    {
        my_eye_left ??= new Eye();
        my_eye_right ??= new Eye();
        ClearAnswer(my_eye_left);
        ClearAnswer(my_eye_right);
    }

    /// <summary>
    /// Zero would read as Round and Prompt, so unanswered is -1, 3 and 4.
    /// </summary>
    private static void ClearAnswer(Eye eye)
    {
        eye.size = -1;
        eye.shape = (int)Shape.StateCount;
        eye.reaction_type = (int)ReactionType.StateCount;
    }
}
