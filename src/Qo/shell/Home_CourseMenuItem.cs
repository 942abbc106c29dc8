/*
 * Holds a course's keys and passes clicks on its two buttons to the callbacks given to SetItem;
 * before that call a click reaches no callback.
 */
using Qo.Engine;

namespace Qo;

// One course tile of the home page.
public sealed class Home_CourseMenuItem : Behaviour
{
    public string m_LocalizeKey = "";
    public string m_CourseType = "";
    public bool m_IsActive;
    public Action<string, bool>? m_OnClick;
    public Action<string, bool>? m_InfoClick;

    public void SetItem(string courseKey, bool active, Action<string, bool> onClick, Action<string, bool> infoClick)
    {
        m_CourseType = courseKey;
        m_IsActive = active;
        m_OnClick = onClick;
        m_InfoClick = infoClick;
    }

    public void ClickSeeMore()
    {
        QoUtil.GetSoundManager().PlayClickButton();
        m_OnClick?.Invoke(m_CourseType, m_IsActive);
    }

    /// <summary>
    /// Sends the information text key set by CourseTile, not the course type that ClickSeeMore
    /// sends.
    /// </summary>
    public void ClickInfoBtn() => m_InfoClick?.Invoke(m_LocalizeKey, m_IsActive);
}
