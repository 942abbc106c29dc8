/*
 * Takes the player's four limb grades, judges them against the patient's correct ones and carries
 * the block of patients forward. The toggles write into m_MyAnswer, and the check button appears
 * once all four limbs are set. CheckAnswer then moves the game state from Play to Result, scores
 * the patient and offers either the next patient or the block's result. NextPatient resets the
 * screen and goes round again, while CheckResult opens the popup whose buttons lead on, home or to
 * a retry. The score container's count includes the patient on screen, and the leaving methods
 * rely on that when they cut the patient list.
 */
namespace Qo.Neuro;

public partial class MotorPower
{
    public const string GAME_ID = "MOTORPOWER";

    public void ChangeLeftArm(int idx) => Choose(ref m_MyAnswer.leftArm, idx);

    public void ChangeRightArm(int idx) => Choose(ref m_MyAnswer.rightArm, idx);

    public void ChangeLeftLeg(int idx) => Choose(ref m_MyAnswer.leftLeg, idx);

    public void ChangeRightLeg(int idx) => Choose(ref m_MyAnswer.rightLeg, idx);

    /// <summary>
    /// The grade comes by reference, so one method serves all four limbs. The button is worked out
    /// anew on each choice, and outside Play a choice is stored but the button stays hidden.
    /// </summary>
    private void Choose(ref int grade, int idx)
    {
        grade = idx;
        m_CheckAnswerBtn?.gameObject.SetActive(m_MyAnswer.IsComplete && m_gameState == GameState.Play);
    }

    private IEnumerable<MotorToggleGroup?> Groups => [m_LeftArmGroup, m_LeftLegGroup, m_RightArmGroup, m_RightLegGroup];

    public void CheckAnswer()
    {
        // Judging counts the patient; a second press before the next patient would count it again.
        if (m_gameState != GameState.Play || m_CurrPatient is null) return;
        ChangeGameState(GameState.Result);
        m_CheckAnswerBtn?.gameObject.SetActive(false);
        bool all = true;
        (MotorToggleGroup? group, int answer, int mine)[] marks =
        [
            (m_LeftArmGroup, m_Answer.leftArm, m_MyAnswer.leftArm),
            (m_LeftLegGroup, m_Answer.leftLeg, m_MyAnswer.leftLeg),
            (m_RightArmGroup, m_Answer.rightArm, m_MyAnswer.rightArm),
            (m_RightLegGroup, m_Answer.rightLeg, m_MyAnswer.rightLeg),
        ];
        // Toggles are numbered one above the grade, so grade 0 is toggle 1. SetAnswer stands first
        // in its condition so that the group is marked even when the answer is NOT_SELECTED; a
        // limb without a group is compared directly.
        foreach (var (group, answer, mine) in marks)
        {
            // An answer no toggle stands for (grade 9 from an unreadable record) marks nothing and counts wrong.
            bool right = group ? group!.SetAnswer(answer + 1, mine + 1) && answer != NOT_SELECTED : answer == mine && answer != NOT_SELECTED;
            // The loop runs on after a wrong limb, so the remaining groups still get their marks.
            all &= right;
        }
        // This comes before the score board refresh, which works out the percentage from it.
        if (all) m_ScoreContainer.correctCount++;
        TrainerBlock.PlayAnswerFeedback(m_ResultPopup, all);
        RefreshScoreBoard();
        m_CurrPatient.user_motor_power = m_MyAnswer.GetAnswerToString();
        // Exactly one of the two buttons shows. Patient 5 of a total of 5 ends the block; patient
        // 3 of a list of only 3 does not, but still gets the proceed button because nobody
        // follows.
        bool blockEnd = m_ScoreContainer.count >= m_ScoreContainer.totalCount;
        m_NextPatientBtn?.gameObject.SetActive(!blockEnd && m_ScoreContainer.count < m_Patients.Count);
        m_NextProcBtn?.gameObject.SetActive(blockEnd || m_ScoreContainer.count >= m_Patients.Count);
    }

    private void RefreshScoreBoard() => m_ScoreContainer.RefreshText(m_ScoreBoardTexts);

    public void NextPatient()
    {
        // After the scenario's last patient there is nobody to show.
        if (m_ScoreContainer.count >= m_Patients.Count) return;
        ChangeCamera(CurrentPart.StateCount);
        if (m_CurrPatient is not null && m_gameState == GameState.Result) m_CurrPatient.user_motor_power = m_MyAnswer.GetAnswerToString();
        m_ScoreContainer.Refresh();
        AnalyticsManager.Instance.SendEventPlayPopupClick(GAME_ID, AnalyticsManager.LEVEL_NEXT, m_ScoreContainer.count, m_ScoreContainer.percentage);
        // The count is still the old patient's here. After patient 5 the total goes from 5 to 10
        // and only then does the count become 6; correctCount is kept, so the rate runs over all
        // patients so far.
        if (m_ScoreContainer.count % TrainerBlock.SIZE == 0)
        {
            m_ScoreContainer.totalCount += TrainerBlock.SIZE;
            AnalyticsManager.Instance.SendEventPlayPopupClick(GAME_ID, AnalyticsManager.LEVEL_TRYMORE, m_ScoreContainer.count, m_ScoreContainer.percentage);
        }
        m_ScoreContainer.NextPatient();
        RefreshScoreBoard();
        if (m_LeftGaugeSlider) m_LeftGaugeSlider!.value = 0;
        if (m_LeftGaugeCanvasGroup) m_LeftGaugeCanvasGroup!.alpha = 0;
        m_LeftGaugeAnimator?.Play(GAUGE_IDLE);
        m_LeftAnimator?.GetComponent<QoToggleGroup>()?.SetAllTogglesOff();
        foreach (var group in Groups) group?.SetInit();
        if (m_RightContent) m_RightContent!.localPosition = System.Numerics.Vector3.Zero;
        // A limb test still waiting would otherwise unlock the controls in the middle of the next
        // patient. Stopping it also skips its closing steps, so the lock, the arrow and the left
        // panel are put back here.
        if (coForceDelayBeforeLeftAnim is not null) StopCoroutine(coForceDelayBeforeLeftAnim);
        coForceDelayBeforeLeftAnim = null;
        m_IsMovingCam = false;
        SetArrowToggle(true);
        SetLeftPanel(true);
        m_TalkUI?.StopShowTalk();
        m_TalkUI?.gameObject.SetActive(false);
        m_NextPatientBtn?.gameObject.SetActive(false);
        m_NextProcBtn?.gameObject.SetActive(false);
        m_CheckAnswerBtn?.gameObject.SetActive(false);
        InitGame();
    }

    public void CheckResult()
    {
        m_ScoreContainer.Refresh();
        // Goes on when either limit is reached: patient 3 of 5 returns while more patients are
        // listed, but passes when the list holds only 3.
        if (m_ScoreContainer.count < m_ScoreContainer.totalCount && m_ScoreContainer.count < m_Patients.Count) return;
        var type = TrainerBlock.PopupOf(m_ScoreContainer.correctCount, m_ScoreContainer.count, MAX_PATIENT);
        int percent = m_ScoreContainer.Percent;
        // The two "More" types continue in this scene through NextPatient, the others offer
        // leaving and retrying.
        switch (type)
        {
            case GCSResultPopup.PopupType.SuccessMore: m_GCSResultPopup?.ShowPopup(type, percent, NextPatient, MotorExit); break;
            case GCSResultPopup.PopupType.FailMore: m_GCSResultPopup?.ShowPopup(type, percent, NextPatient, null); break;
            case GCSResultPopup.PopupType.SuccessEnd: m_GCSResultPopup?.ShowPopup(type, percent, MotorExit, ReTry); break;
            default: m_GCSResultPopup?.ShowPopup(type, percent, ReTry, MotorExit); break;
        }
    }

    // The record keeps the patients played; the ones after them are dropped before it is uploaded.
    private void TrimPlayed()
    {
        if (m_ScenarioData is null) return;
        // With count 3 and 20 patients, the first 3 stay and 17 go. The minimum keeps the range
        // valid when the list is shorter than the count.
        int keep = Math.Min(m_ScoreContainer.count, m_Patients.Count);
        if (m_Patients.Count > keep) m_Patients.RemoveRange(keep, m_Patients.Count - keep);
        m_ScenarioData.casualties_count = m_ScoreContainer.count;
    }

    public void MotorExit()
    {
        TrimPlayed();
        AnalyticsManager.Instance.SendEventQuitGame(GAME_ID, m_ScoreContainer.count, m_ScoreContainer.percentage);
        Loading.LoadScene(QoConfig.SCENE_HOME);
    }

    public void ReTry()
    {
        TrimPlayed();
        AnalyticsManager.Instance.SendEventPlayPopupClick(GAME_ID, AnalyticsManager.LEVEL_RETRY, m_ScoreContainer.count, m_ScoreContainer.percentage);
        Loading.LoadScene(QoConfig.SCENE_MOTOR_POWER);
    }

    public void ResetGameByPause() => TrainerBlock.ConfirmLeave(TrainerBlock.RETRY_NOTICE, () =>
    {
        // Before the fifth patient is reached nothing is kept and the list is emptied. From the
        // fifth on, the patients up to the current one stay, whether or not that one has been
        // judged.
        if (m_ScoreContainer.count <= 4)
        {
            m_Patients.Clear();
            if (m_ScenarioData is not null) m_ScenarioData.casualties_count = 0;
        }
        else TrimPlayed();
        AnalyticsManager.Instance.SendEventPlayPopupClick(GAME_ID, AnalyticsManager.LEVEL_RETRY, m_ScoreContainer.count, m_ScoreContainer.percentage);
        Loading.LoadScene(QoConfig.SCENE_MOTOR_POWER);
    });

    public void ChangeSceneToHome() => TrainerBlock.ConfirmLeave(TrainerBlock.EXIT_NOTICE, () =>
    {
        // Unlike MotorExit, which trims the record, this takes the whole scenario out of the
        // shared data.
        QoUtil.GetSharedData().RemoveData(QoConfig.SCENARIO_TYPE_MOTOR_POWER);
        AnalyticsManager.Instance.SendEventQuitGame(GAME_ID, m_ScoreContainer.count, m_ScoreContainer.percentage);
        Loading.LoadScene(QoConfig.SCENE_HOME);
    });
}
