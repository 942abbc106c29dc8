/*
 * Checks how the progress bar marks the current icon and up to two following ones as its index
 * moves. A helper builds a bar in code, and another turns its icons into a string, so each test
 * compares whole patterns after SetIndex or SetNextIndex.
 */
using Qo.TestKit;
using Qo.Engine;
using Qo.Engine.Ui;
using Qo.Procedures;

namespace Qo.Tests.Procedures;

[Collection(Qo.Tests.Framework.StaticStateCollection.Name)]
public sealed class ProgressBarTests
{
    /// <summary>
    /// Writes the start index straight into the field, so nothing is marked until SetIndex is
    /// called. Only the last icon is flagged as the end icon.
    /// </summary>
    private static ProgressIconManager Bar(int icons, int start = 0)
    {
        var root = GameObject.CreateUi("bar", null);
        var bar = root.AddComponent<ProgressIconManager>();
        for (int i = 0; i < icons; i++)
        {
            var go = GameObject.CreateUi("icon" + i, root.transform);
            var icon = go.AddComponent<ProgressIcon>();
            icon.m_CurrStateIcon = GameObject.CreateUi("curr", go.transform);
            icon.m_CurrStateIcon.AddComponent<Image>();
            icon.m_WaitStateIcon = GameObject.CreateUi("wait", go.transform);
            icon.m_Bar = GameObject.CreateUi("bar", go.transform);
            icon.m_Text = GameObject.CreateUi("label", go.transform).AddComponent<Text>();
            icon.m_IsEndIcon = i == icons - 1;
            bar.m_ProgressIcons.Add(icon);
        }
        bar.m_CurrIdx = start;
        return bar;
    }

    // Current icons as a string: G green, g grey (current with the next-colour), . waiting.
    private static string Marks(ProgressIconManager bar) => string.Concat(bar.m_ProgressIcons.Select(i =>
        !i.IsCurrent ? '.' : i.m_CurrStateIcon!.GetComponent<Image>()!.color == QoUtil.HexToColor(ProgressIcon.CURRENT_HEX) ? 'G' : 'g'));

    [Fact]
    public void Thirteen_advances_walk_a_fourteen_icon_bar_to_its_end_and_then_stay()
    {
        using var app = new QoTestApp();
        var bar = Bar(14);
        bar.SetIndex(0);
        Assert.Equal("Ggg...........", Marks(bar));
        // Twelve steps from index 0 reach index 12, where one icon is left to mark as next. The
        // 13th reaches the last icon, the 14th moves past it and leaves all waiting, and the 15th
        // changes nothing, so the index stops at 14, the icon count.
        for (int i = 0; i < 12; i++) bar.SetNextIndex();
        Assert.Equal("............Gg", Marks(bar));
        bar.SetNextIndex();
        Assert.Equal(".............G", Marks(bar));
        bar.SetNextIndex();
        Assert.Equal("..............", Marks(bar));
        bar.SetNextIndex();
        Assert.Equal(14, bar.m_CurrIdx);
        Assert.Equal("..............", Marks(bar));
    }

    [Fact]
    public void Out_of_range_indexes_change_nothing_and_the_second_to_last_marks_two()
    {
        using var app = new QoTestApp();
        var bar = Bar(5, start: 2);
        bar.SetIndex(2);
        // With five icons the valid indexes are 0 to 4, so -1 and 5 must leave both marks and
        // index as SetIndex(2) set them.
        bar.SetIndex(-1);
        bar.SetIndex(5);
        Assert.Equal("..Ggg", Marks(bar));
        Assert.Equal(2, bar.m_CurrIdx);
        // The text takes the icon's colour.
        Assert.Equal(QoUtil.HexToColor(ProgressIconManager.NEXT_HEX), bar.m_ProgressIcons[3].m_Text!.color);
        Assert.Equal(QoUtil.HexToColor(ProgressIcon.CURRENT_HEX), bar.m_ProgressIcons[0].m_Text!.color);
        bar.SetIndex(3);
        Assert.Equal("...Gg", Marks(bar));
    }
}
