/*
 * Turns a status code into the message text a reply carries, in Korean or English. Get looks the
 * code up in one static table of text pairs and picks a side by the language. A code with no entry
 * gets a general failure text, so a new QoStatusCode value works at once but stays vague until a
 * row is added here.
 */
using System.Collections.Generic;
using Qo.Web;

namespace Qo.DevServer.Web;

// errMsg texts in the language of the request's segment; no segment answers in Korean, the
// application's home language.
public static class Messages
{
    public const string KO = "ko";
    public const string EN = "en";

    /// <summary>
    /// Filled once and then read without a lock, so it must stay unchanged while requests run. A
    /// code listed twice would keep its last row without an error.
    /// </summary>
    private static readonly Dictionary<QoStatusCode, (string Ko, string En)> s_Texts = new()
    {
        [QoStatusCode.Sucess] = ("", ""),
        [QoStatusCode.FailValidation] = ("입력값이 올바르지 않습니다.", "The request is not valid."),
        [QoStatusCode.TokkenError] = ("로그인 정보가 유효하지 않습니다.", "Token Error"),
        [QoStatusCode.Unauthorized] = ("권한이 없습니다.", "Not allowed."),
        [QoStatusCode.FialQuery] = ("서버 오류입니다.", "Server Error"),
        [QoStatusCode.AlreadyExistEmail] = ("이미 가입된 이메일입니다.", "This e-mail is already registered."),
        [QoStatusCode.CertificationKeyError] = ("인증 링크가 올바르지 않습니다.", "The certification link is not valid."),
        [QoStatusCode.NonExistentAccount] = ("존재하지 않는 계정입니다.", "No account with this e-mail."),
        [QoStatusCode.NonCertificatedAccount] = ("이메일 인증이 완료되지 않았습니다.", "The e-mail address is not certified yet."),
        [QoStatusCode.AlreadyCertificatedAccount] = ("이미 인증된 계정입니다.", "The account is already certified."),
        [QoStatusCode.WrongPassword] = ("비밀번호가 일치하지 않습니다.", "Wrong password."),
        [QoStatusCode.AlreadyCompletedCertification] = ("이미 인증이 완료되었습니다.", "Certification is already completed."),
        [QoStatusCode.CertificationNumberError] = ("인증번호가 일치하지 않습니다.", "Wrong certification code."),
        [QoStatusCode.CertificationNumberIsNotSet] = ("인증번호를 먼저 요청해주세요.", "Request a certification code first."),
        [QoStatusCode.DuplicateNickname] = ("이미 사용 중인 닉네임입니다.", "This nickname is already taken."),
        [QoStatusCode.FailToCreateScenario] = ("시나리오를 만들 수 없습니다.", "The scenario cannot be created."),
        [QoStatusCode.NonExistentScenario] = ("존재하지 않는 시나리오입니다.", "No such scenario."),
        [QoStatusCode.FailToUpdateScenario] = ("이미 종료된 시나리오입니다.", "The scenario has already ended."),
    };

    public static string Get(string lang, QoStatusCode code)
    {
        if (!s_Texts.TryGetValue(code, out var text)) text = ("요청을 처리할 수 없습니다.", "The request cannot be processed.");
        // The match is exact: "en" gives the English text, while "EN" or "fr" gives the Korean
        // one.
        return lang == EN ? text.En : text.Ko;
    }
}
