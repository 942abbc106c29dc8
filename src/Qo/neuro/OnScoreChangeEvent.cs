/*
 * Hands listeners the chosen score, or the group's cleared value.
 */
using Qo.Engine.Ui;

namespace Qo.Neuro;

public class OnScoreChangeEvent : UiEvent<int>
{
}
