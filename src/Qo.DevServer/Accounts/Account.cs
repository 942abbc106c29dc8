/*
 * Carries a row of the users table from SQLite to the account endpoints and on to the client. Read
 * fills an Account by position from a row selected in the order of COLUMNS, so the two must change
 * together. The endpoints check passwords, codes and flags on that copy, and ToUser picks out the
 * part that goes into replies.
 */
using Microsoft.Data.Sqlite;
using Qo.Model;

namespace Qo.DevServer.Accounts;

// One row of the users table, as the endpoints need it.
public sealed class Account
{
    /// <summary>
    /// Read takes these by index: id is 0, level is 5, tmp_pw_verified is 22. A column put in the
    /// middle shifts every index after it.
    /// </summary>
    public const string COLUMNS = "id, uuid, email, pw_salt, pw_hash, level, first_name, last_name, nickname, company, department, job_type, signup_type, triage_tutorial, pupilReflex_tutorial, marketing_consent, certificated, cert_confirmed, cert_code_hash, tmp_pw_hash, tmp_pw_expires, tmp_pw_attempts, tmp_pw_verified";

    public long Id;
    public string Uuid = "";
    public string Email = "";
    public byte[] PwSalt = [];
    public byte[] PwHash = [];
    public int Level;
    public string FirstName = "";
    public string LastName = "";
    public string Nickname = "";
    public string Company = "";
    public string Department = "";
    public string JobType = "";
    public string SignupType = "";
    public string TriageTutorial = "";
    public string PupilReflexTutorial = "";
    public long MarketingConsent;
    public bool Certificated;
    public bool CertConfirmed;
    /// <summary>
    /// Null when no certification code is set; Certify then answers CertificationNumberIsNotSet.
    /// </summary>
    public byte[]? CertCodeHash;
    public byte[]? TmpPwHash;
    /// <summary>
    /// Milliseconds on the same clock as DevServices.Now; a code is still good in the very
    /// millisecond stored here.
    /// </summary>
    public long TmpPwExpires;
    public int TmpPwAttempts;
    public bool TmpPwVerified;

    /// <summary>
    /// Just the two code digests may be NULL in the table; a NULL elsewhere makes the read throw.
    /// Flags are integers, with any nonzero value read as true.
    /// </summary>
    public static Account Read(SqliteDataReader r) => new()
    {
        Id = r.GetInt64(0),
        Uuid = r.GetString(1),
        Email = r.GetString(2),
        PwSalt = (byte[])r[3],
        PwHash = (byte[])r[4],
        Level = r.GetInt32(5),
        FirstName = r.GetString(6),
        LastName = r.GetString(7),
        Nickname = r.GetString(8),
        Company = r.GetString(9),
        Department = r.GetString(10),
        JobType = r.GetString(11),
        SignupType = r.GetString(12),
        TriageTutorial = r.GetString(13),
        PupilReflexTutorial = r.GetString(14),
        MarketingConsent = r.GetInt64(15),
        Certificated = r.GetInt64(16) != 0,
        CertConfirmed = r.GetInt64(17) != 0,
        CertCodeHash = r.IsDBNull(18) ? null : (byte[])r[18],
        TmpPwHash = r.IsDBNull(19) ? null : (byte[])r[19],
        TmpPwExpires = r.GetInt64(20),
        TmpPwAttempts = r.GetInt32(21),
        TmpPwVerified = r.GetInt64(22) != 0,
    };

    /// <summary>
    /// Leaves out the row id, salt, digests and certification flags; SignInReply puts
    /// "certificated" beside the user instead.
    /// </summary>
    public User ToUser() => new()
    {
        uuid = Uuid,
        email = Email,
        level = Level,
        first_name = FirstName,
        last_name = LastName,
        nickname = Nickname,
        company = Company,
        department = Department,
        job_type = JobType,
        signup_type = SignupType,
        triage_tutorial = TriageTutorial,
        pupilReflex_tutorial = PupilReflexTutorial,
        marketing_consent = MarketingConsent,
    };
}
