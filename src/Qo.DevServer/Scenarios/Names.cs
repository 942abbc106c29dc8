/*
 * Builds random patient names in English or Korean from fixed lists of family and given names.
 */
using System;

namespace Qo.DevServer.Scenarios;

public static class Names
{
    private static readonly string[] s_KoFamily = ["김", "이", "박", "최", "정", "강", "조", "윤", "장", "임", "한", "오"];
    private static readonly string[] s_KoMale = ["민준", "서준", "도윤", "예준", "시우", "주원", "하준", "지호", "준서", "현우"];
    private static readonly string[] s_KoFemale = ["서연", "서윤", "지우", "서현", "민서", "하은", "하윤", "윤서", "지유", "채원"];
    private static readonly string[] s_EnFamily = ["Smith", "Johnson", "Brown", "Taylor", "Miller", "Wilson", "Moore", "Clark", "Lewis", "Walker"];
    private static readonly string[] s_EnMale = ["James", "John", "Robert", "Michael", "David", "Daniel", "Thomas", "Mark", "Paul", "Steven"];
    private static readonly string[] s_EnFemale = ["Mary", "Linda", "Susan", "Karen", "Emma", "Olivia", "Sarah", "Laura", "Anna", "Grace"];

    /// <summary>
    /// Makes two draws from the caller's generator, given name first in English and family name
    /// first in Korean. Changing the draw order or the length of a list changes the names that a
    /// given seed yields.
    /// </summary>
    public static string Pick(Random rng, string lang, bool male)
    {
        if (lang == Web.Messages.EN)
        {
            var given = male ? s_EnMale : s_EnFemale;
            return $"{given[rng.Next(given.Length)]} {s_EnFamily[rng.Next(s_EnFamily.Length)]}";
        }
        var first = male ? s_KoMale : s_KoFemale;
        // Any language but EN ends here. The family name leads with no space: "김" and "민준" give
        // "김민준".
        return s_KoFamily[rng.Next(s_KoFamily.Length)] + first[rng.Next(first.Length)];
    }
}
