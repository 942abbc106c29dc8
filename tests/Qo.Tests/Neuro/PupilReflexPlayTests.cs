/*
 * Plays a ten-patient session through taps and checks the scoreboard, the marks, the block popup
 * and the record left for upload. Open from the base class has to run first, because Screen and
 * Record are null until then, and Start has to clear the start popup and the tutorial before the
 * answer panel is used. Each round is Answer for the left eye, Answer for the right eye, Judge,
 * then the next-patient button. After patients 5 and 10 the result popup comes in between.
 */
using Qo.Engine;
using Qo.Model;
using Qo.Neuro;
using Qo.Neuro.Pupil;

namespace Qo.Tests.Neuro;

// The pupil trainer played headless as a learner plays it: taps on its own buttons and toggles, with the shipped
// texts, the shipped patients and a scenario from the stand-in's generator.
public sealed class PupilReflexPlayTests() : PupilScreenTest(seed: 11, tutorialSeen: false)
{
    /// <summary>
    /// The true argument includes inactive objects, so a hidden button is found too and it is left
    /// to Press to reject it. First throws when no button has the name.
    /// </summary>
    private static QoButton Button(Component root, string name) =>
        root.gameObject.GetComponentsInChildren<QoButton>(true).First(b => b.name == name);

    private void Press(QoButton button)
    {
        // Checked before the tap, so a hidden button fails here with its name instead of as a
        // puzzling state later on.
        Assert.True(button.gameObject.activeInHierarchy, $"'{button.name}' is shown");
        Test.Tap(button);
        Test.Frames(2);
    }

    private void Start()
    {
        Press(Button(Screen.m_StartPopup!.transform, "StartButton"));
        var tutorial = Screen.m_Tutorial!;
        Assert.True(tutorial.activeSelf, "a first play shows the tutorial");
        var next = Button(tutorial.transform, "NextButton");
        // One tap per page: the tap on the last page closes the tutorial, which the assertion
        // below relies on.
        for (int i = 0; i < PupilReflexPopups.TUTORIAL_PAGES; i++) Press(next);
        Assert.False(tutorial.activeSelf);
    }

    private PatientData_PupilReflex Patient => Screen.m_CurrentPatientData!;

    // Chooses one eye's findings on the answer panel by tapping, as the learner does.
    private void Answer(bool right, Eye eye)
    {
        // Both eyes share the same three groups, so the eye has to be selected before the picks,
        // or they would land on the other eye.
        Test.Tap(right ? Screen.m_BGRightEyeBtn! : Screen.m_BGLeftEyeBtn!);
        Test.Frames(2);
        Assert.Equal(right, Screen.isRight);
        // Sizes start at 1 while toggle positions start at 0, so size 4 is position 3. Reaction
        // and shape are already counted from 0.
        Pick(Screen.m_eyeSizeGroup!, eye.size - 1);
        Pick(Screen.m_eyeStatusGroup!, eye.reaction_type);
        Pick(Screen.m_eyeShapeGroup!, eye.shape);
    }

    private void Pick(PupilReflexToggleGroup group, int position)
    {
        var toggle = group.m_Toggles[position]!;
        // A tap flips a toggle, so one that is already on is left alone rather than risk switching
        // it off.
        if (!toggle.isOn) Test.Tap(toggle);
        Test.Frames(1);
        Assert.True(toggle.isOn, $"{group.name} {position} is chosen");
    }

    /// <summary>
    /// A shape of -1 means keep the eye's own, since 0 is a real shape. The size is not clamped, so
    /// callers pass a delta that still lands on a toggle.
    /// </summary>
    private static Eye Off(Eye e, int sizeDelta = 0, int shape = -1) =>
        new() { size = e.size + sizeDelta, reaction_type = e.reaction_type, shape = shape < 0 ? e.shape : shape };

    private void Judge()
    {
        Assert.True(Screen.m_checkAnswerBtn!.gameObject.activeSelf, "both eyes answered: the check button is offered");
        Press(Screen.m_checkAnswerBtn);
        Assert.False(Screen.m_checkAnswerBtn.gameObject.activeSelf, "judging hides its button");
    }

    [Fact]
    public void Ten_patients_are_played_in_two_blocks_with_marks_scores_and_the_trimmed_upload()
    {
        Open(10, seed: 4);
        Start();
        Assert.Equal("1", Screen.m_UserScoreText[0]!.text);
        Assert.Equal("/ 5", Screen.m_UserScoreText[1]!.text);

        for (int n = 1; n <= 10; n++)
        {
            var p = Patient;
            // The screen works on the record's own objects, in list order, so what the learner
            // picks ends up in the upload.
            Assert.Same(Record.patients![n - 1], p);
            Assert.True(Screen.m_CurrentPatient!.gameObject.activeSelf);
            Assert.Equal(p.gender ? PupilPatientModels.MALE : PupilPatientModels.FEMALE, Screen.m_CurrentPatient.name);
            // Right, except patient 2 (left eye 2 mm off) and patient 7 (right eye's shape wrong); 1 mm off is still right.
            Answer(false, n == 2 ? Off(p.eye_left!, p.eye_left!.size > 2 ? -2 : 2) : Off(p.eye_left!, n == 4 && p.eye_left!.size < 9 ? 1 : 0));
            // The wrong findings still land on real toggles: a left size of 5 becomes 3 and a size
            // of 2 becomes 4, while (shape + 1) % 3 turns shape 2 into 0.
            Answer(true, n == 7 ? Off(p.eye_right!, 0, (p.eye_right!.shape + 1) % 3) : p.eye_right!);
            Judge();
            bool right = n is not (2 or 7);
            // Comparing for equality covers both directions: a right patient shows no wrong icon,
            // and a wrong one shows at least one.
            Assert.True(right == (!Screen.m_BGLeftEyeBtn!.m_WrongIcon!.activeSelf && !Screen.m_BGRightEyeBtn!.m_WrongIcon!.activeSelf), $"patient {n}");
            if (n == 5 || n == 10)
            {
                Assert.False(Screen.m_NextBtn!.gameObject.activeSelf);
                Press(Screen.m_NextProcBtn!);
                var popup = Screen.m_GCSResultPopup!;
                Assert.True(popup.gameObject.activeSelf);
                Test.Seconds(0.5f);
                // 4 of 5 right in both blocks: 80 % of the patients seen so far.
                Assert.Equal("80<size=16>%</size>", Screen.m_UserScoreText[2]!.text);
                if (n == 5)
                {
                    Assert.True(popup.m_LeftBtn!.gameObject.activeInHierarchy, "a passed block offers to leave");
                    Press(popup.m_RightBtn!);
                    // The popup goes inactive one second after the press, so 1.1 seconds is just
                    // enough.
                    Test.Seconds(1.1f);
                    Assert.False(popup.gameObject.activeSelf);
                }
                else
                {
                    // The last block of the scenario: leave with the record for upload.
                    Press(popup.m_RightBtn!);
                    break;
                }
            }
            // After patient 5 this also proves that the popup flow brought back the next button,
            // which was hidden at the block's end.
            Press(Screen.m_NextBtn!);
        }
        Assert.Equal(10, Record.casualties_count);
        Assert.Equal(10, Record.patients!.Count);
        Assert.Same(Record, Shared.GetScenarioData<ScenarioData_PupilReflex>());
        // Sizes and times above zero show that the learner's picks and the time taken were written
        // for each patient.
        Assert.All(Record.patients, p => Assert.True(p.my_eye_left!.size > 0 && p.my_eye_right!.size > 0 && p.found_time > 0));
        Assert.Equal("true", Me.Instance.PupilReflexTutorial);
    }
}
