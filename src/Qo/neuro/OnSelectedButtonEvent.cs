/*
 * Gives the generic event a concrete type carrying an int.
 */
using Qo.Engine.Ui;

namespace Qo.Neuro;

public class OnSelectedButtonEvent : UiEvent<int>
{
}
