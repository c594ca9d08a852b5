/*
 * Checks how an error code becomes the text a player sees: the code leads to a text key, and the
 * key to a text of the loaded table. The tests that ask ErrorCode.Instance load their texts first,
 * while the last one reads only the static code table. Codes without a message of their own end at
 * the general POPUP_ERROR_MESSAGE.
 */
using Vantro.Service;

namespace Vantro.Tests.Foundation;

/// <summary>
/// xUnit runs the tests of one collection one after another, which these need because singletons
/// such as ErrorCode.Instance are shared by the whole process.
/// </summary>
[Collection("app")]
public class ErrorCodeTests : AppTest
{
    private const string Texts = """
        {"popups": [
          {"id": "POPUP_ERROR_TITLE", "english": "Oops {0}"},
          {"id": "POPUP_ERROR_MESSAGE", "english": "Something went wrong", "french": "Erreur"},
          {"id": "SCR_SCL_JOIN_TEAM_FAILED_CODE_EXPIRED", "english": "That code has expired", "french": "Code expiré"},
          {"id": "SCR_CHLNG_CREATE_CHALLENGE_NO_COINS", "english": "Not enough coins"},
          {"id": "SCR_CHLNG_CREATE_CHALLENGE_FAILED", "english": "Could not create the challenge"}
        ]}
        """;

    [Fact]
    public void GetError_with_the_code_shows_title_two_line_breaks_and_message()
    {
        LoadTexts(Texts);
        Assert.Equal("Oops <#8C5454>[ST0401]</color>\n\nThat code has expired", ErrorCode.Instance.GetError("ST0401", true));
        Assert.Equal("That code has expired", ErrorCode.Instance.GetError("ST0401", false));
    }

    [Theory]
    [InlineData("Zut {0} {", "Zut <#8C5454>[CH0204]</color> {")]
    [InlineData("} {0}", "} <#8C5454>[CH0204]</color>")]
    [InlineData("No code here", "No code here")]
    public void A_title_pattern_with_stray_braces_or_without_placeholder_does_not_throw(string pattern, string title)
    {
        // The pattern goes into the JSON unescaped, so a new case must not contain quotes or
        // backslashes.
        LoadTexts("{\"a\": [{\"id\": \"POPUP_ERROR_TITLE\", \"english\": \"" + pattern + "\"}]}");
        Assert.Equal(title, ErrorCode.Instance.GetTitle("CH0204"));
        // This table holds only the title, so the message shows as its bare key. XX9999 is swapped
        // for CH0204 in the result so that one expected title serves both calls.
        Assert.Equal(title + "\n\nPOPUP_ERROR_MESSAGE", ErrorCode.Instance.GetError("XX9999", true).Replace("XX9999", "CH0204"));
    }

    [Theory]
    [InlineData("CH0204", "Not enough coins")]
    [InlineData("CH0200", "Could not create the challenge")]
    [InlineData("NF0403", "Something went wrong")]
    [InlineData("QD_ERROR", "Something went wrong")]
    [InlineData("st0401", "Something went wrong")]
    [InlineData("", "Something went wrong")]
    [InlineData(null, "Something went wrong")]
    public void Messages_by_code(string? code, string expected)
    {
        LoadTexts(Texts);
        // The lookup is case-sensitive: st0401 gets the general message although ST0401 has its
        // own. Null and empty codes get it too, without an exception.
        Assert.Equal(expected, ErrorCode.Instance.GetMessage(code));
    }

    [Fact]
    public void The_table_has_80_distinct_codes_of_six_characters()
    {
        var codes = ErrorCode.Codes.ToList();
        Assert.Equal(80, codes.Count);
        Assert.Equal(80, codes.Select(c => c.Code).Distinct().Count());
        // QD_ERROR from the cases above cannot match this form, so it has to reach its message
        // through the fallback.
        Assert.All(codes, c => Assert.Matches("^(QD|CH|SF|ST|UM|NF)[0-9]{4}$", c.Code));
        Assert.Equal("SCR_SCL_JOIN_TEAM_FAILED_CODE_EXPIRED", codes.Single(c => c.Code == "ST0401").Key);
    }
}
