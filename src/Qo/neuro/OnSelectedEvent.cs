/*
 * Hands listeners the toggle that was just switched on.
 */
using Qo.Engine.Ui;

namespace Qo.Neuro;

public class OnSelectedEvent : UiEvent<QoToggle2>
{
}
