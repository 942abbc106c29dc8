/*
 * Gives the argument-free event that QoButton raises its own type.
 */
using Qo.Engine.Ui;

namespace Qo;

public class OnClickEvent : UiEvent
{
}
