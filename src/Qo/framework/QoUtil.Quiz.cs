using Qo.Engine;

namespace Qo;

public static partial class QoUtil
{
    // The quiz overlay over the procedure scene; the callback runs when the learner has finished it.
    public static OXQuiz StartOXQuiz(string scenarioType, Action callback)
    {
        var go = App.Current.Templates.Instantiate(OXQuiz.TEMPLATE, GetMainCanvas());
        go.transform.SetAsLastSibling();
        var quiz = go.GetComponent<OXQuiz>() ?? throw new InvalidOperationException($"template '{OXQuiz.TEMPLATE}' has no OXQuiz");
        quiz.StartOXQuiz(scenarioType, callback);
        return quiz;
    }
}
