using Qo.Engine;
using Qo.Engine.Ui;
using Qo.Model;
using Qo.Web;

namespace Qo.PPE;

// The result page of a PPE play: the score, the counts, PASS or FAIL and one row per judged step. It also
// sends the record, once per play, and says when the server did not take it.
public class PPE_ResultUI : Behaviour
{
    public delegate void Exit(bool retry);

    public const string NOT_SAVED_KEY = "PPE.Result.NotSaved";

    public bool m_IsPopup = true;
    public PPE_ResultData? m_ResultData;
    public PPE_ContentsData? m_Data;
    public PPE_TipPopup? m_TipPopup;
    public string m_ResultItemPrefab = "";
    public Transform? m_ResultItemContents;
    public Text? m_ScorePercent;
    public Text? m_CollectCount;
    public Text? m_WrongCount;
    public Text? m_ResultText;
    public Image? m_ResultIcon;
    public GameObject? m_RemoveBtn;
    public Exit? m_ExitCallback;
    // The line and button shown when the record did not reach the server.
    public GameObject? m_NotSaved;

    private int m_Play;
    private bool m_Sent;
    private bool m_Sending;

    public bool IsSaved { get; private set; }

    public void SetCallback(Exit callback) => m_ExitCallback = callback;

    // A new play starts (retry, restart): its record may be sent, and replies for the old one are dropped.
    public void BeginPlay()
    {
        m_Play++;
        m_Sent = false;
        m_Sending = false;
    }

    // Totals the record, sends it and opens the page when the server answered or could not be reached.
    public void Upload(PPE_ResultManager manager, PPE_ContentsData data)
    {
        if (m_Sent) return;
        m_Sent = true;
        var record = manager.FinishResultData();
        string cloth = record.cloth_type ?? "";
        string play = record.play_type ?? "";
        if (record.pass) AnalyticsManager.Instance.PPEComplete(cloth, play);
        else AnalyticsManager.Instance.PPEFail(cloth, play, record.total_score);
        Send(record, data, open: true);
    }

    // The button on the "not saved" line: the same record once more.
    public void RetryUpload()
    {
        if (m_ResultData == null || m_Data == null || m_Sending || IsSaved) return;
        Send(m_ResultData, m_Data, open: false);
    }

    private void Send(PPE_ResultData record, PPE_ContentsData data, bool open)
    {
        int play = m_Play;
        m_Sending = true;
        string json = QoJson.Serialize(record);
        Api.UpdatePPE(json, r => Replied(play, record, data, r.statusCode == (int)QoStatusCode.Sucess, open), () => Replied(play, record, data, false, open));
    }

    private void Replied(int play, PPE_ResultData record, PPE_ContentsData data, bool saved, bool open)
    {
        // A reply for a play that was restarted meanwhile, or for a scene that is gone.
        if (play != m_Play || IsDestroyed) return;
        m_Sending = false;
        if (open) SetData(record, data);
        SetSaved(saved);
        if (open) ShowPopup();
    }

    private void SetSaved(bool saved)
    {
        IsSaved = saved;
        m_NotSaved?.SetActive(!saved);
    }

    public void SetData(PPE_ResultData resultData, PPE_ContentsData data)
    {
        m_ResultData = resultData;
        m_Data = data;
        if (m_ResultItemContents != null)
            foreach (var child in m_ResultItemContents.Children.ToArray()) EngineObject.Destroy(child.gameObject);
        if (m_ScorePercent) m_ScorePercent!.text = PPE_ResultText.ScorePercent(resultData.total_score);
        if (m_CollectCount) m_CollectCount!.text = PPE_ResultText.CollectCount(resultData);
        if (m_WrongCount) m_WrongCount!.text = PPE_ResultText.WrongCount(resultData);
        var colour = resultData.pass ? QoConfig.COLOR_PASS : QoConfig.COLOR_FAIL;
        if (m_ResultText)
        {
            m_ResultText!.text = PPE_ResultText.ResultText(resultData);
            m_ResultText.color = colour;
        }
        if (m_ResultIcon) m_ResultIcon!.color = colour;
        if (m_ResultItemContents != null)
        {
            foreach (var row in resultData.results ?? [])
            {
                var item = gameObject.App.Templates.Instantiate(m_ResultItemPrefab, m_ResultItemContents).GetComponent<PPE_ResultItem>()!;
                var thumbnail = row.texture_index >= 0 && row.texture_index < data.resultThumbnail.Length ? data.resultThumbnail[row.texture_index] : null;
                item.SetItem(row, thumbnail, ClickResultItem);
            }
        }
        m_RemoveBtn?.SetActive(PPE_ResultText.ShowRemoveButton(resultData));
    }

    public void ShowPopup()
    {
        gameObject.SetActive(true);
        bool pass = m_ResultData?.pass ?? false;
        QoUtil.GetSoundManager().Play(pass ? QoConfig.SOUND_COMPLETE : QoConfig.SOUND_FAIL, true, true);
    }

    public void ClickResultItem(int idx)
    {
        if (m_TipPopup == null || m_Data == null) return;
        int step = PPE_ResultText.TipStepIndex(m_Data, idx);
        if (step < 0) return;
        var s = m_Data.removingData[step];
        m_TipPopup.ShowPopup(s.tipTitleKey, s.tipLocalizeKey, s.videoData);
    }

    public void ClickExit(bool retry)
    {
        m_ExitCallback?.Invoke(retry);
        if (m_IsPopup) gameObject.SetActive(false);
    }

    public void ClickGoRemove()
    {
        QoUtil.GetSharedData().SetData(PPE_Play.PLAY_TYPE_KEY, PPE_Play.REMOVING);
        PPE_Play.LoadScene(QoConfig.SCENE_PPE);
    }
}
