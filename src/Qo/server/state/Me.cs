/*
 * Keeps the signed-in learner's profile in memory and tells listeners about changes. Property
 * setters store first and then raise PropertyChanged; Token also writes to SharedData, from which
 * the constructor reads it back. Update fills the profile from a server user, DataUpdate and
 * RestartTriageTutorial send it back through ProfileFields, and Reset empties it. Local values
 * change before the server has answered.
 */
using System.ComponentModel;
using Qo.Web;

namespace Qo.Model;

// The signed-in learner for the whole run. Only the token outlives the application, in the protected store.
public sealed class Me : Singleton<Me>, INotifyPropertyChanged
{
    private PropertyChangedEventHandler? m_PropertyChanged;
    private string _token;
    private bool _certificated;
    private string _cert_key = "";
    private string _uuid = "";
    private string _email = "";
    private int _level;
    private string _nickname = "";
    private string _company = "";
    private string _department = "";
    private string _job_type = "";
    private string _triage_tutorial = "";
    private string _pupilReflex_tutorial = "";
    private long _marketing_consent;

    /// <summary>
    /// Reads the stored token, so SharedData must be available before Me is first used.
    /// </summary>
    private Me()
    {
        _token = QoUtil.GetSharedData().GetClientToken();
    }

    public event PropertyChangedEventHandler? PropertyChanged
    {
        add
        {
            // Swaps in the combined delegate only if the field still holds the one it was built
            // from. If another thread got in between, the exchange returns that newer delegate and
            // the loop tries again, so no subscription is lost.
            PropertyChangedEventHandler? seen, current = m_PropertyChanged;
            do
            {
                seen = current;
                current = Interlocked.CompareExchange(ref m_PropertyChanged, (PropertyChangedEventHandler?)Delegate.Combine(seen, value), seen);
            }
            while (!ReferenceEquals(current, seen));
        }
        remove
        {
            // The same retry loop as in add. Removing the last handler leaves null, which Raise
            // allows for.
            PropertyChangedEventHandler? seen, current = m_PropertyChanged;
            do
            {
                seen = current;
                current = Interlocked.CompareExchange(ref m_PropertyChanged, (PropertyChangedEventHandler?)Delegate.Remove(seen, value), seen);
            }
            while (!ReferenceEquals(current, seen));
        }
    }

    public string Token
    {
        get => _token;
        set
        {
            _token = value ?? "";
            // Saved before the event is raised, so a listener that reads the stored token already
            // finds the new one.
            QoUtil.GetSharedData().SetClientToken(_token);
            Raise("Token");
        }
    }

    public bool Certificated { get => _certificated; set => Set(ref _certificated, value, "Certificated"); }
    public string CertKey { get => _cert_key; set => Set(ref _cert_key, value ?? "", "CertKey"); }
    public string Uuid { get => _uuid; set => Set(ref _uuid, value ?? "", "Uuid"); }
    public string Email { get => _email; set => Set(ref _email, value ?? "", "Email"); }
    public int Level { get => _level; set => Set(ref _level, value, "Level"); }
    public string NickName { get => _nickname; set => Set(ref _nickname, value ?? "", "Nickname"); }
    public string Company { get => _company; set => Set(ref _company, value ?? "", "Company"); }
    public string Department { get => _department; set => Set(ref _department, value ?? "", "Department"); }
    public string JobType { get => _job_type; set => Set(ref _job_type, value ?? "", "JobType"); }
    public string TriageTutorial { get => _triage_tutorial; set => Set(ref _triage_tutorial, value ?? "", "TriageTutorial"); }
    public string PupilReflexTutorial { get => _pupilReflex_tutorial; set => Set(ref _pupilReflex_tutorial, value ?? "", "PupilReflexTutorial"); }
    public long MarketingConsent { get => _marketing_consent; set => Set(ref _marketing_consent, value, "MarketingConsent"); }

    /// <summary>
    /// Each assignment raises its own event at once, so a listener to Email runs while Company and
    /// the fields after it still hold their old values. Token, Certificated and CertKey are not
    /// touched.
    /// </summary>
    public void Update(User user)
    {
        Uuid = user.uuid ?? "";
        Email = user.email ?? "";
        Level = user.level;
        Company = user.company ?? "";
        Department = user.department ?? "";
        JobType = user.job_type ?? "";
        NickName = user.nickname ?? "";
        TriageTutorial = user.triage_tutorial ?? "";
        PupilReflexTutorial = user.pupilReflex_tutorial ?? "";
        MarketingConsent = user.marketing_consent;
    }

    public void DataUpdate(bool saveNickname, Action<Api.Response>? callback) => Api.UserUpdate(ProfileFields(saveNickname, false), callback);

    // The profile update leaves out an empty flag, so it could never take a finished tutorial back on the server:
    // a restart sends the emptied flag itself.
    public void RestartTriageTutorial(Action<Api.Response>? callback)
    {
        // Emptied first because ProfileFields reads the property; its second argument then forces
        // the empty flag into the request.
        TriageTutorial = "";
        Api.UserUpdate(ProfileFields(false, true), callback);
    }

    /// <summary>
    /// Company, department and job type are always sent, even when empty. The nickname goes only on
    /// request, and the tutorial flags only when set, apart from the forced triage flag.
    /// </summary>
    private Dictionary<string, string> ProfileFields(bool saveNickname, bool clearTriageTutorial)
    {
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        if (saveNickname) fields["nickname"] = NickName;
        fields["company"] = Company;
        fields["department"] = Department;
        fields["job_type"] = JobType;
        if (clearTriageTutorial || !string.IsNullOrEmpty(TriageTutorial)) fields["triage_tutorial"] = TriageTutorial;
        if (!string.IsNullOrEmpty(PupilReflexTutorial)) fields["pupilReflex_tutorial"] = PupilReflexTutorial;
        return fields;
    }

    // The callback hears the server's reply, so that a page can take back a refused change.
    public void SetMarketingTime(bool add, Action<Api.Response>? callback = null)
    {
        if (add)
        {
            // Keeps the time of the first consent; a second "add" doesn't move it forward.
            if (MarketingConsent != 0) return;
            MarketingConsent = QoUtil.GetCurrentUnixTime();
        }
        else
        {
            if (MarketingConsent <= 0) return;
            MarketingConsent = 0;
        }
        Api.MarketingConsentUpdate(MarketingConsent, r => callback?.Invoke(r));
    }

    // Sign-out: the fields go back to empty without change events, and the stored token is deleted.
    public void Reset()
    {
        // Writes the fields directly, because the setters would raise events and Token's would
        // save an empty token instead of deleting it. A new profile field has to be cleared here
        // as well, or it would carry over to the next learner.
        _token = "";
        _cert_key = "";
        _uuid = "";
        _email = "";
        _nickname = "";
        _company = "";
        _department = "";
        _job_type = "";
        _triage_tutorial = "";
        _pupilReflex_tutorial = "";
        _certificated = false;
        _level = 0;
        _marketing_consent = 0;
        QoUtil.GetSharedData().DeleteClientToken();
    }

    /// <summary>
    /// Raises the event even when the value is unchanged, so listeners must cope with repeats.
    /// </summary>
    private void Set<T>(ref T field, T value, string name)
    {
        field = value;
        Raise(name);
    }

    /// <summary>
    /// Runs the handlers on the calling thread, before the setter returns.
    /// </summary>
    private void Raise(string name) => m_PropertyChanged?.Invoke(this, new PropertyChangedEventArgs(name));
}
