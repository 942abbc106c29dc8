/*
 * Pins the rules of the IV procedure that can be checked without playing it: score grades, bandage
 * choice, decoy number, chart texts, catalogue and case validation, and the result popup. The
 * first class calls static rule functions directly and starts an app only for localized text. The
 * catalogue class loads the built bundle or makes a catalogue in code, damages one thing and
 * compares the exact message. The popup class gives each test its own app and popup, then drives
 * clicks and simulated seconds. The classes share one xUnit collection and so run one after
 * another, which matters because they write static state such as LocalizationManager and
 * m_AwakeObjects.
 */
using Assets.Parlowen;
using Qo.Content.Iv;
using Qo.Engine;
using Qo.Engine.Bundles;
using Qo.Model;
using Qo.Procedures;
using Qo.TestKit;
using Qo.Tests.Framework;
using P = Qo.Procedures.IV_StepResultPopup.IVPopupType;

namespace Qo.Tests.Procedures;

[Collection(StaticStateCollection.Name)]
public sealed class IvScoringTests
{
    /// <summary>
    /// Each band includes its lower edge and ends just below the next: 60 is PASS, 69.9 still PASS,
    /// 70 GOOD. The rows at 59.9, 69.9 and 89.9 would fail if the score were rounded before
    /// grading.
    /// </summary>
    [Theory]
    [InlineData(0f, P.FAIL)]
    [InlineData(59.9f, P.FAIL)]
    [InlineData(60f, P.PASS)]
    [InlineData(69.9f, P.PASS)]
    [InlineData(70f, P.GOOD)]
    [InlineData(80f, P.GREAT)]
    [InlineData(89.9f, P.GREAT)]
    [InlineData(90f, P.PERFECT)]
    [InlineData(94f, P.PERFECT)]
    [InlineData(100f, P.PERFECT)]
    public void Grade_bands(float score, P grade) => Assert.Equal(grade, IV_AwakeObjects.Grade(score));

    /// <summary>
    /// Ties the point constants together: twice the tool points, twice the nurse station points and
    /// 40 must add up to FULL_SCORE with exact float equality. Raising one constant alone breaks
    /// this test, so another has to give way.
    /// </summary>
    [Fact]
    public void Every_deduction_together_is_exactly_the_whole_score()
    {
        // Tools, fluid, both identification answers, three holds released and a wrong rate.
        float[] deductions = [IV_SelectToolUI.POINTS, IV_SelectToolUI.POINTS, IV_GoToNurseStation.POINTS, IV_GoToNurseStation.POINTS, 20f, 20f];
        Assert.Equal(0f, IV_AwakeObjects.FULL_SCORE - deductions.Sum());
        Assert.Equal(P.FAIL, IV_AwakeObjects.Grade(IV_AwakeObjects.FULL_SCORE - deductions.Sum()));
    }

    /// <summary>
    /// Reads parts by index, where the value 2 marks a fracture. A last fracture at index 0 or 1
    /// gives slot 1 with bandage 9, and at index 2 or 3 slot 2 with bandage 2. For { 0, 2, 2, 0 }
    /// the last 2 is at index 2, so index 1 has no say.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0, 0, 0 }, false, null, null)]
    [InlineData(new[] { 0, 2, 0, 0 }, true, 1, 9)]
    [InlineData(new[] { 2, 0, 0, 0 }, true, 1, 9)]
    [InlineData(new[] { 0, 0, 0, 2 }, true, 2, 2)]
    // A fracture of the left forearm and of the right hand: the last index wins, the right-side bandage.
    [InlineData(new[] { 0, 2, 2, 0 }, true, 2, 2)]
    [InlineData(new[] { 2, 0, 2, 2 }, true, 2, 2)]
    public void The_last_fractured_site_chooses_the_bandage(int[] parts, bool fractured, int? slot, int? bandage)
    {
        Assert.Equal(fractured, IV_AwakeObjects.IsFractured(parts));
        // With no fracture BandageFor returns null, and the null-conditional reads below turn that
        // into the null slot and bandage of the first row.
        var got = IV_AwakeObjects.BandageFor(parts);
        Assert.Equal(slot, got?.slot);
        Assert.Equal(bandage, got?.bandage);
    }

    [Fact]
    public void The_decoy_has_eight_digits_and_is_never_the_patient_number()
    {
        // A generator that first draws the real number must draw again.
        var random = new Random(3);
        // A second generator with the same seed foretells the first draw of the one passed to
        // Decoy. Using that draw as the patient number forces the collision, which chance would
        // almost never produce. The bounds must stay the ones Decoy draws with, or the forced
        // collision is lost.
        int first = new Random(3).Next(IV_GoToNurseStation.DECOY_MIN, IV_GoToNurseStation.DECOY_END);
        Assert.NotEqual(first, IV_GoToNurseStation.Decoy(first, random));
        var r = new Random(11);
        for (int i = 0; i < 2000; i++)
        {
            int d = IV_GoToNurseStation.Decoy(12345678, r);
            // InRange includes both ends, so every accepted value has eight digits.
            Assert.InRange(d, 11111111, 99999998);
            Assert.NotEqual(12345678, d);
        }
    }

    /// <summary>
    /// A rate of 0 is shown as the words for an unrestricted drip, not as "0cc/hr"; other rates are
    /// the number followed by the unit.
    /// </summary>
    [Theory]
    [InlineData(0, "Full Drop")]
    [InlineData(80, "80cc/hr")]
    [InlineData(250, "250cc/hr")]
    public void The_chart_shows_the_prescribed_rate(int rate, string text) => Assert.Equal(text, IV_EMR.RateText(rate));

    [Fact]
    public void The_chart_shows_the_age_as_a_number_and_the_injection_time_as_local_time()
    {
        using var app = new QoTestApp();
        // The localization table is static, so texts left by an earlier test are dropped before
        // this sheet is loaded.
        LocalizationManager.Reset();
        LocalizationManager.LoadSheet(CsvTable.Parse("Key,Korean,English\nGame.Male,남,Male\nGame.Female,여,Female\nGame.Year,세,yrs"));
        LocalizationManager.Language = "Korean";
        // The false argument selects the Game.Female text, and the Game.Year text follows the age
        // without a space.
        Assert.Equal("홍길동 / 여 / 45세", IV_EMR.PatientLine("홍길동", false, 45));
        long at = 1_800_000_000_123;
        // The expected text is computed with the machine's own time zone and culture, so the test
        // holds wherever it runs.
        Assert.Equal(QoUtil.FromUnixTime(at).ToLocalTime().ToString(System.Globalization.CultureInfo.CurrentCulture), IV_EMR.TimeText(at));
        // Zero stands for no injection time and gives an empty text instead of the epoch date.
        Assert.Equal("", IV_EMR.TimeText(0));
    }
}

[Collection(StaticStateCollection.Name)]
public sealed class IvCatalogueTests
{
    /// <summary>
    /// Builds the bundle and loads it back from its bytes, so the loader is tested on stored
    /// catalogues and not on the objects they were made from.
    /// </summary>
    private static AssetBundle Shipped() => AssetBundle.LoadFromMemory(IvAssetsBundle.Build().ToArray());

    [Fact]
    public void The_shipped_catalogues_load_valid_with_their_pictures_and_codes_in_order()
    {
        using var app = new QoTestApp();
        var bundle = Shipped();
        var tools = IV_ContentsLoader.Load(bundle, IvCatalogues.TOOL_CATALOGUE)!;
        var fluids = IV_ContentsLoader.Load(bundle, IvCatalogues.FLUID_CATALOGUE)!;
        Assert.NotNull(tools);
        Assert.NotNull(fluids);
        foreach (var data in new[] { tools, fluids })
        {
            Assert.Empty(IV_ContentsValidator.Validate(data));
            // An entry's itemIndex must equal its position, because codes are used directly as
            // indexes into infusions, as with CATHETER_CODE below.
            Assert.Equal(Enumerable.Range(0, data.infusions.Count), data.infusions.Select(e => e.itemIndex));
            Assert.All(data.infusions, e => Assert.False(Qo.PPE.PPE_AssetName.IsPlaceholder(e.sprite!.texture), e.toolName + " has its picture"));
        }
        Assert.Equal(["Gloves", "Tourniquet", "ChlorhexidineSwab", "Catheter", "IVSet", "FilmDressing", "Tape", "SharpsBox"], tools.selectToolData.Select(t => t.toolName));
        Assert.True(tools.noneSelectToolData.Count >= 4);
        Assert.Equal(IvCatalogues.RequiredToolCodes, tools.selectToolData.Select(t => t.itemIndex));
        // One object per entry: the catheter picture set for the patient shows in the list row.
        Assert.Same(tools.catheter, tools.selectToolData.Single(t => t.toolName == "Catheter"));
        // 24G selects the picture at index 3. The change is made through the catheter entry and
        // read through infusions, so it shows only while both refer to one object.
        tools.SetCatheterColor("24G");
        Assert.Same(tools.catheterSprites[3], tools.infusions[IvCatalogues.CATHETER_CODE].sprite);
        Assert.Equal(3, fluids.handsanitizerTexture.Length);
        Assert.All(fluids.handsanitizerTexture, t => Assert.False(Qo.PPE.PPE_AssetName.IsPlaceholder(t)));
        Assert.All(fluids.infusions, f => Assert.Equal(IV_ToolType.Infusion, f.toolType));
        Assert.Contains(fluids.infusions, f => f.fluidSize == IV_FluidSize.m_100ml);
        Assert.Contains(fluids.infusions, f => f.fluidSize == IV_FluidSize.m_250ml);
    }

    /// <summary>
    /// Adds an entry to the first loaded catalogue and loads again from the same bundle. The second
    /// one must still have its empty list, so a loader that cached and shared the object would
    /// carry one play's choices into the next.
    /// </summary>
    [Fact]
    public void Each_play_reads_its_own_catalogue()
    {
        using var app = new QoTestApp();
        var bundle = Shipped();
        var first = IV_ContentsLoader.Load(bundle, IvCatalogues.FLUID_CATALOGUE)!;
        first.selectToolData.Add(first.infusions[0]);
        Assert.Empty(IV_ContentsLoader.Load(bundle, IvCatalogues.FLUID_CATALOGUE)!.selectToolData);
    }

    /// <summary>
    /// Each row holds the catalogue to build, the damage, and the message without its catalogue
    /// prefix. Removing the first fluid moves the rest down by one, so the entry now at position 0
    /// still says itemIndex 1. Gloves counts as used twice because the chosen and the other tools
    /// are checked together as one offer.
    /// </summary>
    public static TheoryData<string, Action<IV_ContentsData>, string> Broken => new()
    {
        { "tools", d => d.infusions[2].itemIndex = 5, "infusions[2] \"ChlorhexidineSwab\" has itemIndex 5" },
        { "tools", d => d.noneSelectToolData.Add(d.selectToolData[0]), "offered toolName \"Gloves\" is used 2 times" },
        { "tools", d => d.catheterSprites = d.catheterSprites[..3], "catheterSprites needs 4 pictures" },
        { "tools", d => d.selectToolData.Clear(), "no tool must be chosen" },
        { "tools", d => d.infusions[1].sprite = null, "infusions[1] \"Tourniquet\" has no sprite" },
        { "fluids", d => d.handsanitizerTexture = d.handsanitizerTexture[..2], "handsanitizerTexture needs 3 pictures" },
        { "fluids", d => d.infusions.RemoveAt(0), "infusions[0] \"0.9% NaCl 250ml\" has itemIndex 1" },
        { "fluids", d => d.localizeKey = "../x", "localizeKey \"../x\" is not a plain name" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_catalogue_is_refused_with_a_message_naming_the_fault(string which, Action<IV_ContentsData> breakIt, string message)
    {
        var data = which == "tools" ? IvCatalogues.ToolCatalogue() : IvCatalogues.InfusionCatalogue();
        // The name becomes the prefix of each message, so it must be set before validating.
        data.name = which;
        // The catalogue has to be valid before the damage, otherwise the message could come from
        // something else.
        Assert.Empty(IV_ContentsValidator.Validate(data));
        breakIt(data);
        // Contains is used because one damage may raise further messages. Parse must then refuse
        // the same data in JSON form by returning null.
        Assert.Contains($"{which}: {message}", IV_ContentsValidator.Validate(data));
        Assert.Null(IV_ContentsLoader.Parse(QoJson.Serialize(data), which));
    }

    /// <summary>
    /// Each row changes the valid case built in the test, and null means it is accepted. With 10
    /// fluids the codes run from 0 to 9, so 10 and -1 are both refused; with 14 tools, 14 is the
    /// first code outside.
    /// </summary>
    public static TheoryData<Action<PatientData_IV>, string?> Cases => new()
    {
        { _ => { }, null },
        { p => p.fluid_required = 10, "fluid_required 10 is outside the 10 fluids" },
        { p => p.fluid_required = -1, "fluid_required -1 is outside the 10 fluids" },
        { p => p.items_required = [0, 14], "items_required holds 14, outside the 14 tools" },
        { p => p.parts_disabled = [1, 2, 3, 5], "no site can take the catheter" },
        { p => p.parts_disabled = [0, 0, 0], "parts_disabled must list 4 sites" },
        { p => p.parts_disabled = [0, 0, 0, 6], "parts_disabled holds an unknown state" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_case_is_checked_against_the_catalogues(Action<PatientData_IV> change, string? problem)
    {
        // This base case must pass unchanged, which the first row proves, so that a problem in
        // another row is due to its change alone.
        var p = new PatientData_IV { fluid_required = 3, items_required = IvCatalogues.RequiredToolCodes, parts_disabled = [0, 2, 0, 0] };
        change(p);
        Assert.Equal(problem, IV_CaseValidator.Check(p, IvCatalogues.ToolCatalogue(), IvCatalogues.InfusionCatalogue()));
    }
}

[Collection(StaticStateCollection.Name)]
public sealed class IvResultPopupTests : IDisposable
{
    /// <summary>
    /// The field initializer runs before the constructor body, so the app exists when the popup is
    /// built. xUnit creates a new instance for each test, and Dispose ends that test's app.
    /// </summary>
    private readonly QoTestApp m_App = new();
    private readonly IV_StepResultPopup m_Popup;

    public IvResultPopupTests()
    {
        LocalizationManager.Reset();
        // {0} is filled by the popup, while doubled braces are format escapes that must come out
        // as single ones.
        LocalizationManager.LoadSheet(CsvTable.Parse(
            "Key,Korean,English\nIV.Play.Dosiflow.Wrong.Ment,처방: {0},The prescribed rate is {0}.\nIV.Tool.Ment.NotEnough.RightList,빠짐: {0},Missing: {0}\nIV.GAMEOVER.Pass.Upper,{0}점,{0} points\nIV.Play.Complete,{{끝}},{{done}}"));
        LocalizationManager.Language = "English";
        m_Popup = ResultPopupFixture.Build<IV_StepResultPopup>(QoUi.MainCanvas().transform);
    }

    public void Dispose() => m_App.Dispose();

    /// <summary>
    /// The action runs on the first click, before the popup hides. Until then further clicks on
    /// either button are ignored, so the count stays at 1.
    /// </summary>
    [Fact]
    public void A_second_click_before_the_hide_runs_the_action_once()
    {
        int runs = 0;
        m_Popup.ShowPopup(P.WrongAngle, () => runs++);
        m_Popup.RightClick();
        m_Popup.RightClick();
        m_Popup.LeftClick();
        Assert.Equal(1, runs);
        m_App.Seconds(1.1f);
        Assert.False(m_Popup.IsShown);
    }

    /// <summary>
    /// The first click leaves a hide pending. Showing the popup again at 0.5 seconds must cancel
    /// it: the check comes 1.5 seconds after the click, later than the 1.1 seconds within which a
    /// clicked popup is gone. The button must also accept clicks again.
    /// </summary>
    [Fact]
    public void A_popup_shown_half_a_second_after_a_click_is_not_hidden_by_that_click()
    {
        m_Popup.ShowPopup(P.WrongAngle, () => { });
        m_Popup.RightClick();
        m_App.Seconds(0.5f);
        m_Popup.ShowPopup(P.ToolFailNotEnough, null, null, true, []);
        Assert.Equal("Missing: ", m_Popup.m_BottmText!.text);
        m_App.Seconds(1f);
        Assert.True(m_Popup.IsShown);
        Assert.True(m_Popup.m_RightBtn!.interactable);
    }

    [Fact]
    public void The_grade_shows_the_truncated_score_and_a_doubled_brace_shows_once()
    {
        var play = new GameObject("play").AddComponent<IV_AwakeObjects>();
        // The popup takes the score from this static reference, so it must be set before
        // ShowPopup.
        IV_AwakeObjects.m_AwakeObjects = play;
        play.m_Score = 93.5f;
        m_Popup.ShowPopup(P.PERFECT);
        Assert.Equal("Perfect!!", m_Popup.m_TopText!.text);
        // 93.5 is cut to 93; rounding would show 94.
        Assert.Equal("93 points", m_Popup.m_BottmText!.text);
        Assert.True(m_Popup.m_TopTopText!.gameObject.activeSelf);
        m_Popup.ShowPopup(P.CompleteIV);
        Assert.Equal("{done}", m_Popup.m_TopText.text);
        Assert.False(m_Popup.m_TopTopText.gameObject.activeSelf);
        // The static reference outlives the test and is cleared so that later tests do not see
        // this play.
        IV_AwakeObjects.m_AwakeObjects = null;
    }

    [Fact]
    public void The_list_skips_empty_names()
    {
        m_Popup.ShowPopup(P.ToolFailNotEnough, null, null, true, ["Tape", "", "Gloves"]);
        Assert.Equal("Missing: Tape, Gloves", m_Popup.m_BottmText!.text);
    }

    /// <summary>
    /// The arm check knows the popup only through its interface. DosiflowAnswer and the body are
    /// given before Show, which composes the text; the wait in between lets the clicked popup
    /// finish hiding.
    /// </summary>
    [Fact]
    public void The_arm_check_opens_its_popups_on_this_one_with_their_own_body_and_rate()
    {
        IIVArmCheckPopup popup = m_Popup;
        int runs = 0;
        popup.DosiflowAnswer = "Full Drop";
        popup.Show(ArmCheckPopup.WrongDosiFlowSpeed, () => runs++);
        Assert.Equal(P.WrongDosiFlowSpeed, m_Popup.CurrentType);
        Assert.Equal("The prescribed rate is Full Drop.", m_Popup.m_BottmText!.text);
        m_Popup.RightClick();
        Assert.Equal(1, runs);
        m_App.Seconds(1.1f);
        popup.SetBody("The right hand has a burn.");
        popup.Show(ArmCheckPopup.WrongInjectionParts, null);
        Assert.Equal(P.WrongInjectionParts, m_Popup.CurrentType);
        Assert.Equal("The right hand has a burn.", m_Popup.m_BottmText.text);
        // A popup shown with a null action must still take a click without throwing.
        m_Popup.RightClick();
    }
}
