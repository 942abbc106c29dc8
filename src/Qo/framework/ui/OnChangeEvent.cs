/*
 * Gives UI events that carry a bool their own type.
 */
using Qo.Engine.Ui;

namespace Qo;

public class OnChangeEvent : UiEvent<bool>
{
}
