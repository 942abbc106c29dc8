using System.Collections;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Model;
using Qo.Web;

namespace Qo.Desktop;

/// <summary>What the check scenes do before their check, as the version check and the sign-in page would: read the
/// asset-version record, the texts it names, and sign in with an e-mail and password from the environment.</summary>
internal sealed class CheckSignIn(string check, string emailVariable, string passwordVariable)
{
    /// <summary>The record read, once the routine has run.</summary>
    public QoAssetsInfo? Record { get; private set; }

    /// <summary>The asset folder of this client version.</summary>
    public static string AssetRoot => string.Join('/', QoConfig.WWW_ASSET_SERVER.TrimEnd('/'), QoVersionCheck.ClientVersionOf(App.Current.Device.AppVersion), QoVersionCheck.PLATFORM);

    /// <summary>Ends with <see cref="Record"/> set and the learner signed in; ends early (logged) when either fails.</summary>
    public IEnumerator Run()
    {
        string address = AssetRoot + "/" + QoVersionCheck.VERSION_CHECK_JSON;
        var download = AssetDownload.Get(address);
        while (!download.IsDone) yield return null;
        var record = download.IsSuccess ? QoJson.Deserialize<QoAssetsInfo>(download.Text) : null;
        if (record == null)
        {
            Log.Error($"{check}: no asset-version record at {address}");
            yield break;
        }
        bool read = false;
        LocalizationManager.LocalizationSetting(record.localization_url, record.localization_sheets, () => read = true);
        while (!read) yield return null;
        bool? signedIn = null;
        Api.Login(Environment.GetEnvironmentVariable(emailVariable) ?? "", Environment.GetEnvironmentVariable(passwordVariable) ?? "", response =>
        {
            if (response.statusCode != (int)QoStatusCode.Sucess || response.data?["token"]?.GetValue<string>() is not { } token)
            {
                Log.Error($"{check}: the sign-in answered {response.statusCode}");
                signedIn = false;
                return;
            }
            Me.Instance.Token = token;
            signedIn = true;
        });
        while (signedIn is null) yield return null;
        if (signedIn == true) Record = record;
    }
}
