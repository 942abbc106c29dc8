using Qo.Content.Iv;
using Qo.Tests.Server;

namespace Qo.Tests.Procedures;

// What the IV tests read back: the catalogue's required codes and the analytics events a play sent.
internal static class IvCatalogueCodes
{
    public static int[] RequiredTools => IvCatalogues.RequiredToolCodes;

    public static List<string> Sequences(this RecordingAnalytics analytics, string game) =>
        [.. analytics.ServiceEvents.Where(e => e.Name == game).Select(e => e.Parameters.Single(p => p.Name == AnalyticsManagerDefines.KEY_SEQUENCE).Text)];

    public static List<long> Scores(this RecordingAnalytics analytics, string game) =>
        [.. analytics.ServiceEvents.Where(e => e.Name == game).Select(e => e.Parameters.Single(p => p.Name == AnalyticsManagerDefines.KEY_SCORE).Integer)];
}
