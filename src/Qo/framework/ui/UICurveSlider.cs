using Qo.Engine.Ui;

namespace Qo;

// A slider the curved layouts use; everything it does is the engine slider's.
public class UICurveSlider : Slider
{
}
