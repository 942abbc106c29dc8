/*
 * Wraps the endpoints that fetch scenarios and result lists and that send progress, finished
 * plays, triage reviews and PPE results. Reads go out as forms with the default fields, while
 * writes and new-scenario requests carry a JSON body. The circle mode matters to callers:
 * OnHideBefore lets a reply handler turn the circle on again, whereas the modes ending in
 * HideAfter switch it off once the handler returns. The upload methods of SharedData use the
 * internal overloads, which accept an action for exchanges that end without a reply.
 */
using System.Globalization;
using Qo.Model;

namespace Qo.Web;

public static partial class Api
{
    /// <summary>
    /// HideAfter only switches the circle off at completion, so a caller that wants it visible
    /// during the wait must turn it on first.
    /// </summary>
    public static void GetScenarioData(RequestScenarioClass request, Action<Response>? callback) =>
        SendJson(HOST + "scenario/new", HTTPMethods.Post, QoJson.Serialize(request), callback, Circle.HideAfter);

    /// <summary>
    /// The case id goes in the query although this is a POST; the body stays the serialized request
    /// alone.
    /// </summary>
    public static void GetScenarioDataSetHost(RequestScenarioClass request, string caseId, Action<Response>? callback) =>
        SendJson(HOST + "scenario/new?patient_id=" + Segment(caseId), HTTPMethods.Post, QoJson.Serialize(request), callback, Circle.HideAfter);

    public static void GetScenarioData(string scenarioId, Action<Response>? callback) =>
        SendForm("scenario/data/" + Segment(scenarioId), HTTPMethods.Get, GetDefaultFields(), callback, Circle.OnHideAfter);

    public static void GetIVScenarioData(string scenarioId, Action<Response>? callback) =>
        SendForm("scenario/data/iv_injection/" + Segment(scenarioId), HTTPMethods.Get, GetDefaultFields(), callback, Circle.OnHideAfter);

    // "data" is an array here: the caller reads the whole body (ScenarioLists_IV) from the response.
    public static void GetScenarioDataList(string type, Action<Response>? callback) =>
        SendForm("scenario/patients/" + Segment(type), HTTPMethods.Get, GetDefaultFields(), callback, Circle.OnHideAfter);

    /// <summary>
    /// With no noReply action, a lost connection shows the alert and the callback does not run.
    /// </summary>
    public static void UpdateScenarioData(ScenarioData_Triage record, Action<Response>? callback) =>
        UpdateScenarioData(record, callback, null);

    internal static void UpdateScenarioData(ScenarioData_Triage record, Action<Response>? callback, Action? noReply) =>
        SendJson(HOST + "scenario/status", HTTPMethods.Put, QoJson.Serialize(record), callback, Circle.Untouched, noReply);

    public static void UpdateScenarioDataEnd(ScenarioData record, Action<Response>? callback) =>
        UpdateScenarioDataEnd(record, callback, null);

    /// <summary>
    /// Exactly one of callback and noReply is meant to carry the caller on: the callback after a
    /// readable reply, noReply once the learner confirms the failure alert.
    /// </summary>
    internal static void UpdateScenarioDataEnd(ScenarioData record, Action<Response>? callback, Action? noReply) =>
        SendJson(HOST + "scenario/end", HTTPMethods.Post, QoJson.Serialize(record), callback, Circle.Untouched, noReply);

    /// <summary>
    /// A null tag list is sent as an empty one. Scenario "abc" and patient 7 give the path
    /// scenario/triage/review/abc/7.
    /// </summary>
    public static void UpdateRetriage(string scenarioId, int patientId, List<Triage> tags, Action<Response>? callback) =>
        SendJson(string.Format(CultureInfo.InvariantCulture, "{0}scenario/triage/review/{1}/{2}", HOST, Segment(scenarioId), patientId),
            HTTPMethods.Post, QoJson.Serialize(tags ?? []), callback, Circle.Untouched);

    public static void GetStatusList(Action<Response>? callback) =>
        SendForm("education/my/list", HTTPMethods.Get, GetDefaultFields(), callback, Circle.OnHideBefore);

    public static void GetNoticeList(Action<Response>? callback) =>
        SendForm("user/notifications", HTTPMethods.Get, GetDefaultFields(), callback, Circle.OnHideBefore);

    /// <summary>
    /// The text is sent unchanged, so the caller must already have serialized it.
    /// </summary>
    public static void UpdatePPE(string json, Action<Response>? callback) =>
        SendJson(HOST + "ppe/result/save", HTTPMethods.Post, json, callback, Circle.OnHideAfter);

    public static void GetPPResultEData(string resultId, Action<Response>? callback) =>
        SendForm("ppe/result/" + Segment(resultId), HTTPMethods.Get, GetDefaultFields(), callback, Circle.OnHideAfter);

    public static void GetIVScenarioDataList(Action<Response>? callback) =>
        SendForm("scenario/patients/iv_injection", HTTPMethods.Get, GetDefaultFields(), callback, Circle.OnHideAfter);

    public static void GetScenarioList(Action<Response>? callback) =>
        SendForm("scenario/list/single", HTTPMethods.Get, GetDefaultFields(), callback, Circle.OnHideBefore);

    public static void GetPPEList(Action<Response>? callback) =>
        SendForm("ppe/result/list", HTTPMethods.Get, GetDefaultFields(), callback, Circle.OnHideBefore);
}
