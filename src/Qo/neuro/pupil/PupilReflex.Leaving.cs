/*
 * Handles the ways out of a trainer block: the result popup, going home and starting again. Going
 * home or retrying before the fifth patient asks first and, on yes, drops the shared scenario
 * data; from the fifth on it happens at once. Each way out cuts the record down with TrimRecord
 * before its analytics event and scene load.
 */
namespace Qo.Neuro.Pupil;

public sealed partial class PupilReflex
{
    /// <summary>The block's result popup, once its last patient is judged.</summary>
    public void CheckDiagnosticCount()
    {
        // Goes on only when the current patient number equals the block total, such as 5 of 5 or
        // 10 of 10, and there is a popup to show.
        if (m_UserScore.count != m_UserScore.totalscount || m_GCSResultPopup is not { } popup) return;
        bool pass = m_UserScore.percent >= TARGET_PERCENT;
        Show(m_NextProcBtn, false);
        if (m_UserScore.count < MAX_PATIENT)
        {
            // More patients wait: the popup only closes, and the next-patient button goes on.
            Show(m_NextBtn, true);
            if (pass) popup.ShowPopup(GCSResultPopup.PopupType.SuccessMore, m_UserScore.percent, null, LoadHomeScene);
            else popup.ShowPopup(GCSResultPopup.PopupType.FailMore, m_UserScore.percent, null, null);
        }
        else if (pass) popup.ShowPopup(GCSResultPopup.PopupType.SuccessEnd, m_UserScore.percent, LoadHomeScene, SaveAndRestart);
        else popup.ShowPopup(GCSResultPopup.PopupType.FailEnd, m_UserScore.percent, SaveAndRestart, LoadHomeScene);
    }

    public void ChangeSceneToHome()
    {
        // The count starts at 1 and names the patient on screen, so the question is no longer
        // asked once the fifth patient is up.
        if (m_UserScore.count > 4)
        {
            LoadHomeScene();
            return;
        }
        TrainerBlock.ConfirmLeave(TrainerBlock.EXIT_NOTICE, () =>
        {
            Shared.RemoveData(QoConfig.SCENARIO_TYPE_PUPIL_REFLEX);
            LoadHomeScene();
        });
    }

    public void ResetGameByPause()
    {
        if (m_UserScore.count > 4)
        {
            SaveAndRestart();
            return;
        }
        TrainerBlock.ConfirmLeave(TrainerBlock.RETRY_NOTICE, () =>
        {
            // Trimmed before the scene load, while the score that says how many patients to keep
            // is still at hand.
            TrimRecord();
            Analytics.SendEventPlayPopupClick(GAME, "RETRY", m_UserScore.count, m_UserScore.percent * 0.01f);
            Shared.RemoveData(QoConfig.SCENARIO_TYPE_PUPIL_REFLEX);
            Loading.LoadScene(QoConfig.SCENE_PUPIL_REFLEX);
        });
    }

    public void LoadHomeScene()
    {
        TrimRecord();
        Analytics.SendEventQuitGame(GAME, m_UserScore.count, m_UserScore.percent * 0.01f);
        Loading.LoadScene(QoConfig.SCENE_HOME);
    }

    public void SaveAndRestart()
    {
        TrimRecord();
        Analytics.SendEventPlayPopupClick(GAME, "RETRY", m_UserScore.count, m_UserScore.percent * 0.01f);
        Loading.LoadScene(QoConfig.SCENE_PUPIL_REFLEX);
    }

    // The uploaded record holds the patients up to the one on screen, and says how many they are.
    private void TrimRecord()
    {
        if (Record is not { patients: { } patients } record) return;
        // The clamp keeps RemoveRange inside the list: at patient 3 of 20, the 17 entries from
        // index 3 on are removed.
        int keep = Math.Clamp(m_UserScore.count, 0, patients.Count);
        if (keep < patients.Count) patients.RemoveRange(keep, patients.Count - keep);
        record.casualties_count = m_UserScore.count;
    }
}
