/*
 * Holds a user's account and profile fields; keys missing from the JSON leave strings null and
 * numbers zero, so a zero level may mean it was not sent.
 */
namespace Qo.Model;

public class User
{
    public string? uuid;
    public string? email;
    public int level;
    public string? first_name;
    public string? last_name;
    public string? nickname;
    public string? company;
    public string? department;
    public string? job_type;
    public string? signup_type;
    public string? triage_tutorial;
    public string? pupilReflex_tutorial;
    public long marketing_consent;
}
