/*
 * Checks how Patient_GCS turns a patient record into animator parameters, sound sets and the
 * tracheostomy tube, and how its animator answers stimuli. Model opens the trainer and hands out
 * its adult male, Patient builds a record, and each test passes that record to SetData before
 * reading the result. The tests that let time run set the model active first.
 */
using Qo.Engine;
using Qo.Model;
using Qo.Neuro;

namespace Qo.Tests.Neuro;

// The patient model of the GCS trainer, built from the bundle as the scene builds it.
public sealed class PatientGcsTests : GcsPlay
{
    /// <summary>
    /// Open has to run first, because the model is taken from the Gcs it leaves behind.
    /// </summary>
    private Patient_GCS Model()
    {
        Open();
        return Gcs.m_AdultMale!;
    }

    /// <summary>
    /// Only the scores and injuries vary. The fixed weight of 72 is heavy enough to be lowered by
    /// SetData, which the first test relies on.
    /// </summary>
    private static PatientData Patient(int eye, int verbal, int motor, params (float part, int degree)[] injuries) => new()
    {
        gender = true,
        age = 40.7f,
        patient_weight = 72,
        hair_color = "0x130c04",
        response = new Response { eye_opening = eye, verbal = verbal, motor = motor },
        injury = [.. injuries.Select(i => new Injury { part = i.part, degree = i.degree })],
    };

    [Fact]
    public void SetDataSetsTheScoresTheTubeTheVoiceAndLowersAHeavyWeight()
    {
        var model = Model();
        model.gameObject.SetActive(true);
        // Verbal 0 stands for a patient with a tube: SetData shows it here and hides it again for
        // verbal 2 below.
        var tubed = Patient(4, 0, 6);
        model.SetData(tubed);
        Assert.True(model.m_TracheostomyTube!.activeSelf);
        Assert.Equal((4, 0, 6), (model.m_Animator!.GetInteger("Eye"), model.m_Animator.GetInteger("Verbal"), model.m_Animator.GetInteger("Motor")));
        Assert.True(model.m_Animator.GetBool("gender"));
        // SetData writes into the record it is given: 72 becomes 22, while the 50 of the next
        // patient stays as it is.
        Assert.Equal(22, tubed.patient_weight);

        var moaning = Patient(2, 2, 4);
        moaning.patient_weight = 50;
        model.SetData(moaning);
        Assert.False(model.m_TracheostomyTube.activeSelf);
        Assert.Same(model.m_Sounds_Talk_V2, model.m_Sounds_Talk);
        Assert.Same(model.m_Sounds_Pain_V2, model.m_Sounds_Pain);
        Assert.Equal(50, moaning.patient_weight);

        // Verbal 1 keeps the sets of the patient before (no sound is played for it).
        model.SetData(Patient(1, 1, 1));
        Assert.Same(model.m_Sounds_Talk_V2, model.m_Sounds_Talk);
    }

    [Fact]
    public void TheTubeSitsAtTheFrontOfTheThroat()
    {
        var model = Model();
        model.gameObject.SetActive(true);
        model.SetData(Patient(4, 0, 6));
        // The frames let the animator pose the skeleton before the joint positions are read.
        Test.Frames(2);
        var neck = model.GetComponentsInChildren<Transform>(true).First(t => t.name == "Neck").position;
        var tube = model.m_TracheostomyTube!.transform.position;
        // The patient lies face up: the throat's front is above the neck joint, within a few centimetres of it.
        Assert.InRange(tube.Y - neck.Y, 0.03f, 0.12f);
        Assert.InRange(MathF.Abs(tube.Z - neck.Z), 0f, 0.03f);
    }

    /// <summary>
    /// A part counts from degree 3: 8.3 sets the flag at 3 but not at 2. A second injury, 8.1 at
    /// degree 4, clears it again. For 9.2, a lighter entry ahead of the degree 3 one does not hide
    /// it.
    /// </summary>
    [Theory]
    [InlineData(false, new float[] { })]
    [InlineData(true, new float[] { 8.3f, 3 })]
    [InlineData(false, new float[] { 8.3f, 2 })]
    [InlineData(false, new float[] { 8.3f, 3, 8.1f, 4 })]
    [InlineData(false, new float[] { 7.2f, 3, 9.1f, 3, 13.1f, 3, 14.3f, 3 })]
    [InlineData(true, new float[] { 9.2f, 1, 9.2f, 3 })]
    [InlineData(false, new float[] { 13.1f, 4, 15.4f, 4 })]
    public void TheLeftHandAnswersOnlyForAnInjuredRightArm(bool leftHand, float[] injuries)
    {
        var model = Model();
        // The flat array holds part and degree in turn, as attribute arguments cannot be tuples: {
        // 8.3, 3, 8.1, 4 } becomes (8.3, 3) and (8.1, 4).
        var pairs = Enumerable.Range(0, injuries.Length / 2).Select(i => (injuries[2 * i], (int)injuries[2 * i + 1])).ToArray();
        // The flag from a patient before does not survive.
        model.m_Animator!.SetBool("LeftHand", !leftHand);
        model.SetData(Patient(4, 5, 6, pairs));
        Assert.Equal(leftHand, model.m_Animator.GetBool("LeftHand"));
    }

    // Each stimulus takes the body, hand and eye layers to the states that show the scores.
    [Theory]
    [InlineData("Pain", 2, 6, GCSClips.LOCALISE, GCSClips.OPEN_TO_PAIN)]
    [InlineData("Pain", 1, 5, GCSClips.LOCALISE, GCSClips.GRIMACE)]
    [InlineData("Pain", 2, 4, GCSClips.WITHDRAW, GCSClips.OPEN_TO_PAIN)]
    [InlineData("Pain", 1, 3, GCSClips.ABNORMAL_FLEXION, GCSClips.GRIMACE)]
    [InlineData("Pain", 1, 2, GCSClips.EXTENSION, GCSClips.GRIMACE)]
    [InlineData("Pain", 1, 1, GCSClips.NO_RESPONSE_PAIN, GCSClips.GRIMACE)]
    [InlineData("Call", 3, 5, GCSClips.VOICE, GCSClips.OPEN_TO_VOICE)]
    [InlineData("Talk", 2, 5, GCSClips.NO_RESPONSE_VOICE, GCSClips.IDLE)]
    [InlineData("Call", 4, 6, GCSClips.VOICE, GCSClips.EYES_OPEN)]
    [InlineData("Move", 4, 6, GCSClips.OBEY, GCSClips.EYES_OPEN)]
    [InlineData("Move", 3, 5, GCSClips.NO_RESPONSE_MOVE, GCSClips.IDLE)]
    public void StimuliPlayTheResponsesOfTheScores(string stimulus, int eye, int motor, string body, string eyes)
    {
        var model = Model();
        model.gameObject.SetActive(true);
        // Verbal stays at 2, so only the eye and motor scores choose the states. Motor 5 and 6
        // both localise pain, but only 6 obeys "Move"; eye 1 grimaces at pain where eye 2 opens.
        model.SetData(Patient(eye, 2, motor));
        Test.Seconds(0.5f);
        model.m_Animator!.SetTrigger(stimulus);
        // One second is enough to enter the response and short enough that it has not yet returned
        // to idle.
        Test.Seconds(1f);
        Assert.Equal(body, model.m_Animator.GetCurrentAnimatorStateInfo(Patient_GCS.ANIM_BODY_LAYER).Name);
        Assert.Equal(eyes, model.m_Animator.GetCurrentAnimatorStateInfo(Patient_GCS.ANIM_EYE_LAYER).Name);
        // Obeying is the only response that also moves the hand layer; for the others it has to
        // stay idle.
        Assert.Equal(body == GCSClips.OBEY ? GCSClips.GRIP : GCSClips.IDLE, model.m_Animator.GetCurrentAnimatorStateInfo(Patient_GCS.ANIM_HAND_LAYER).Name);
        // Back at rest once the response is over, with the stimulus used up.
        Test.Seconds(GCSClips.RESPONSE_SECONDS + 0.5f);
        Assert.Equal(GCSClips.IDLE, model.m_Animator.GetCurrentAnimatorStateInfo(Patient_GCS.ANIM_BODY_LAYER).Name);
        // Read as a bool, a trigger tells whether it is still pending. One left set could start
        // the response again.
        Assert.False(model.m_Animator.GetBool(stimulus));
    }
}
