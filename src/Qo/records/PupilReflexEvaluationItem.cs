/*
 * Grades both pupils of one patient and fills the six answer cells of the row. SetItem sends each
 * eye's key and answer through Eye, which puts defaults in for missing data, compares size with a
 * tolerance and reaction and shape by name. The inherited SetCell then shows the outcome.
 */
using System.Globalization;
using Qo.Engine.Ui;
using Qo.Model;

namespace Qo.Records;

// A pupil patient: size, reaction and shape of each eye, answered against the key. A size within a millimetre counts.
public class PupilReflexEvaluationItem : NeuroEvaluationItem
{
    public Text?[] m_LeftSize = new Text?[3];
    public Text?[] m_LeftReflex = new Text?[3];
    public Text?[] m_LeftShape = new Text?[3];
    public Text?[] m_RightSize = new Text?[3];
    public Text?[] m_RightReflex = new Text?[3];
    public Text?[] m_RightShape = new Text?[3];

    public override void SetItem(PatientFeedbacks feedback)
    {
        base.SetItem(feedback);
        Eye(feedback.good_pupil_reaction?.eye_left, feedback.selected_pupil_reaction?.eye_left, m_LeftSize, m_LeftReflex, m_LeftShape);
        Eye(feedback.good_pupil_reaction?.eye_right, feedback.selected_pupil_reaction?.eye_right, m_RightSize, m_RightReflex, m_RightShape);
    }

    private void Eye(Eye? good, Eye? selected, Text?[] size, Text?[] reflex, Text?[] shape)
    {
        // A missing answer gets StateCount for reaction and shape, so it fails against a key that
        // names a real value.
        good ??= new Eye();
        selected ??= new Eye { reaction_type = (int)ReactionType.StateCount, shape = (int)Shape.StateCount };
        SetSizeDetail(size, good.size, selected.size);
        SetDetail(reflex, ReactionName(good.reaction_type), ReactionName(selected.reaction_type));
        SetDetail(shape, ShapeName(good.shape), ShapeName(selected.shape));
    }

    public void SetSizeDetail(Text?[] cell, int answer, int selected)
    {
        // Key 4 with answer 5 passes and shows the learner's own 5mm; answer 6 fails and shows 6mm
        // beside 4mm.
        bool right = Math.Abs(selected - answer) <= 1;
        SetCell(cell, right, Millimetres(right ? selected : answer), Millimetres(selected));
    }

    /// <summary>
    /// Names are compared, not numbers, so two different values outside the list count as equal.
    /// </summary>
    public void SetDetail(Text?[] cell, string answer, string selected) => SetCell(cell, answer == selected, answer, selected);

    private static string Millimetres(int size) => string.Format(CultureInfo.InvariantCulture, "{0}mm", size);

    // Values outside the lists read as unset.
    public static string ReactionName(int value) => Enum.IsDefined((ReactionType)value) ? ((ReactionType)value).ToString() : nameof(ReactionType.StateCount);

    public static string ShapeName(int value) => Enum.IsDefined((Shape)value) ? ((Shape)value).ToString() : nameof(Shape.StateCount);
}
