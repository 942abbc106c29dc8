/*
 * Tests the result popup of the blood draw: that a click runs its action once, how texts are
 * filled in, and which popup a score leads to. The constructor prepares a small English text sheet
 * before it builds the popup, and the app field drives time for the delayed hide. ShowPopup sets
 * the texts and buttons at once, so the assertions can follow it directly.
 */
using Assets.Parlowen;
using Qo.Engine;
using Qo.Procedures;
using Qo.TestKit;
using P = Qo.Procedures.BD_StepResultPopup.BDPopupType;

namespace Qo.Tests.Procedures;

[Collection(Qo.Tests.Framework.StaticStateCollection.Name)]
public sealed class BloodDrawPopupTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the app exists by the time the popup
    /// is built.
    /// </summary>
    private readonly QoTestApp m_App = new();
    private readonly BD_StepResultPopup m_Popup;

    public BloodDrawPopupTests()
    {
        // The localisation table is static, so texts left by other tests are cleared before this
        // sheet is loaded.
        LocalizationManager.Reset();
        LocalizationManager.LoadSheet(CsvTable.Parse(
            "Key,Korean,English\nDT.AskBloodAmout.TubeAmount,{0} {1},{0} or {1}?\nIV.GAMEOVER.Pass.Upper,{0}점,{0} points\nDT.MixTube.WrongOrder.Desc,{0},Next: {0}"));
        LocalizationManager.Language = "English";
        m_Popup = ResultPopupFixture.Build<BD_StepResultPopup>();
    }

    public void Dispose() => m_App.Dispose();

    [Fact]
    public void A_click_runs_its_action_once_and_the_popup_hides_a_second_later()
    {
        int runs = 0;
        m_Popup.ShowPopup(P.WrongDragItem, () => runs++);
        Assert.True(m_Popup.IsShown);
        Assert.True(m_Popup.m_FailIcon!.activeSelf);
        // Three clicks arrive before the popup has hidden; the first uses up the popup, so the
        // count stays at 1.
        m_Popup.RightClick();
        m_Popup.RightClick();
        m_Popup.LeftClick();
        Assert.Equal(1, runs);
        // Runs slightly past the one-second delay, after which the popup must be gone.
        m_App.Seconds(1.1f);
        Assert.False(m_Popup.IsShown);
    }

    [Fact]
    public void The_amount_question_formats_its_title_with_the_list_and_the_order_popup_names_the_tube()
    {
        m_Popup.ShowPopup(P.AskAtLeastBloodDrawOneTube, () => { }, () => { }, ["5cc", "3cc"]);
        Assert.Equal("5cc or 3cc?", m_Popup.m_TopText!.text);
        Assert.True(m_Popup.m_LeftBtn!.gameObject.activeSelf);
        // The name is set before ShowPopup, which formats it into the bottom text. The colour tag
        // passes through unchanged.
        m_Popup.m_ItemName = "<color=#5DADE2>Citrate</color>";
        m_Popup.ShowPopup(P.WrongMixOrder);
        Assert.Equal("Next: <color=#5DADE2>Citrate</color>", m_Popup.m_BottmText!.text);
        Assert.False(m_Popup.m_LeftBtn.gameObject.activeSelf);
    }

    /// <summary>
    /// No rounding takes place: 59.5 stays below 60 and fails.
    /// </summary>
    [Theory]
    [InlineData(100f, P.PERFECT)]
    [InlineData(90f, P.PERFECT)]
    [InlineData(80f, P.GREAT)]
    [InlineData(70f, P.GOOD)]
    [InlineData(60f, P.PASS)]
    [InlineData(59.5f, P.FAIL)]
    public void The_grade_popup_follows_the_bands(float score, P type) => Assert.Equal(type, BD_StepResultPopup.GradePopup(score));

    [Fact]
    public void The_grade_shows_the_whole_score_and_a_type_outside_the_table_keeps_the_contents()
    {
        var play = new GameObject("play").AddComponent<BDCreateObjectManager>();
        // The grade popup is given no score, so it takes it from the play registered in this
        // static field.
        BDCreateObjectManager.m_AwakeObjects = play;
        // The shown score is cut, not rounded: 79.9 reads "79 points", in agreement with the GOOD
        // band that ends below 80.
        play.m_Score = 79.9f;
        m_Popup.ShowPopup(P.GOOD);
        Assert.Equal("GOOD", m_Popup.m_TopText!.text);
        Assert.Equal("79 points", m_Popup.m_BottmText!.text);
        Assert.True(m_Popup.m_TopTopText!.gameObject.activeSelf);
        // 26 has no entry in the popup table, so the title of the previous popup stays.
        m_Popup.ShowPopup((P)26);
        Assert.Equal("GOOD", m_Popup.m_TopText.text);
        // The field is static and would otherwise still point to this play in later tests.
        BDCreateObjectManager.m_AwakeObjects = null;
    }
}
