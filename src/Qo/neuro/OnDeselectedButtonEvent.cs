/*
 * Hands listeners the toggle that was just switched off.
 */
using Qo.Engine.Ui;

namespace Qo.Neuro;

public class OnDeselectedButtonEvent : UiEvent<QoToggle2>
{
}
