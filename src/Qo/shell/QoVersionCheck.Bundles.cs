using System.Collections;
using System.Globalization;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Model;
using Qo.Web;

namespace Qo;

public partial class QoVersionCheck
{
    public void CheckAssetBundle(string nextScene)
    {
        m_Updated = [];
        SetDesc(LocalizationManager.Localize("Version.Checking"));
        var server = m_ServerData!;
        string storedPath = Path.Combine(m_LocalAssetPath, VERSION_CHECK_JSON);
        var stored = File.Exists(storedPath) ? ReadStoredRecord(storedPath) : null;
        int sum = stored != null ? GetUpdated(server, stored, m_Updated) : AllAssetsDownload(server);

        // The names become file names in the data folder; a record that names anything else is refused whole.
        var unsafeNames = m_Updated.Where(n => !QoResourceBundle.IsSafeBundleName(n)).ToList();
        if (unsafeNames.Count > 0)
        {
            Log.Error($"asset-version record names bundles that are not plain file names: {string.Join(", ", unsafeNames.Select(n => $"\"{n}\""))}");
            ErrorQuit();
            return;
        }

        if (sum > 0 || m_Updated.Count > 0)
        {
            if (m_LoadingCircleUI) m_LoadingCircleUI!.SetActive(false);
            string ment = LocalizationManager.Localize("Version.Download.Ment", sum * 0.001);
            QoUtil.ShowAlertPopup(ment, AlertPopup.AlertType.Yes, QoConfig.CONFIRM, _ =>
            {
                if (this && !m_Stopped) StartCoroutine(DownloadAssetBundle(nextScene));
            });
        }
        else
        {
            HttpUi.OpenScene(nextScene);
        }
    }

    // The names of the server's bundles that the stored record lacks or holds in another version, in the
    // server's order; returns the sum of their sizes. Only the first stored entry of a name counts.
    public static int GetUpdated(QoAssetsInfo server, QoAssetsInfo stored, List<string> updated)
    {
        int sum = 0;
        var storedList = stored.list ?? [];
        foreach (var entry in server.list ?? [])
        {
            if (entry == null) continue;
            var local = storedList.FirstOrDefault(s => s != null && s.name == entry.name);
            if (local == null || local.version != entry.version)
            {
                updated.Add(entry.name);
                sum += entry.size;
            }
        }
        return sum;
    }

    public int AllAssetsDownload(QoAssetsInfo record)
    {
        int sum = 0;
        foreach (var entry in record.list ?? [])
        {
            if (entry == null) continue;
            m_Updated.Add(entry.name);
            sum += entry.size;
        }
        return sum;
    }

    // A stored list that cannot be read says nothing about what is on the device, so it counts as absent and
    // every bundle is fetched again.
    private static QoAssetsInfo? ReadStoredRecord(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"the stored asset list could not be read ({e.Message}); every bundle is fetched");
            return null;
        }
        var record = QoJson.Deserialize<QoAssetsInfo>(text);
        if (record?.list == null)
        {
            Log.Warning("the stored asset list is not a readable record; every bundle is fetched");
            return null;
        }
        return record;
    }

    public IEnumerator DownloadAssetBundle(string nextScene)
    {
        if (m_LoadingCircleUI) m_LoadingCircleUI!.SetActive(false);
        if (m_ProgressUI) m_ProgressUI!.SetActive(true);
        foreach (string old in REMOVE_LIST)
        {
            string path = Path.Combine(m_LocalAssetPath, old);
            try
            {
                if (File.Exists(path)) File.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"older file \"{old}\" could not be deleted: {e.Message}");
            }
        }
        string ment = LocalizationManager.Localize("Version.Downloading");
        int count = m_Updated.Count;
        for (int i = 0; i < count; i++)
        {
            string name = m_Updated[i];
            string url = SERVER_PATH.Contains("/AssetBundles", StringComparison.Ordinal)
                ? SERVER_PATH + name
                : SERVER_PATH + name + "?token=" + QoUtil.URLEncode(Me.Instance.Token);
            // The record's size bounds the body: a server that sends more is not trusted with the disk.
            long stated = m_ServerData?.list?.FirstOrDefault(e => e != null && e.name == name)?.size ?? 0;
            var download = AssetDownload.Get(url, stated);
            yield return null;
            while (true)
            {
                if (m_Progress) m_Progress!.fillAmount = download.Progress;
                SetDesc(string.Format(CultureInfo.InvariantCulture, "{0} ({1}/{2})", ment, i + 1, count));
                if (download.IsDone) break;
                yield return null;
            }
            if (!download.IsSuccess)
            {
                Log.Error($"bundle \"{name}\": {download.Error ?? "HTTP " + download.StatusCode.ToString(CultureInfo.InvariantCulture)}");
                ErrorQuit();
                yield break;
            }
            // A bundle that is not on disk must not be listed as current, so the stored record waits for all of them.
            if (QoResourceBundle.GetBundlePath(name) is not { } bundlePath || !SaveFile(download.Data ?? [], bundlePath))
            {
                ErrorQuit();
                yield break;
            }
        }

        byte[] recordBytes = QoUtil.GetSharedData().GetServerDataByte() ?? System.Text.Encoding.UTF8.GetBytes(QoJson.Serialize(m_ServerData));
        if (!SaveFile(recordBytes, Path.Combine(m_LocalAssetPath, VERSION_CHECK_JSON)))
        {
            ErrorQuit();
            yield break;
        }
        HttpUi.OpenScene(nextScene);
    }

    // Returns whether the bytes are on disk; a failure is logged with the file's name.
    public static bool SaveFile(byte[] bytes, string path)
    {
        try
        {
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            if (File.Exists(path)) File.Delete(path);
            File.WriteAllBytes(path, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"\"{Path.GetFileName(path)}\" could not be written: {e.Message}");
            return false;
        }
    }
}
