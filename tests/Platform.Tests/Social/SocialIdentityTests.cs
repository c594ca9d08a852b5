/*
 * Checks how the sign-in identity is read from a JSON file in the data folder, and that the
 * desktop user takes its place when the file gives no usable name.
 */
using Platform.Social;

namespace Platform.Tests.Social;

[Collection("runtime")]
public sealed class SocialIdentityTests : RuntimeTest
{
    private string IdentityFile => Path.Combine(DataDir, SocialLogin.IdentityFileName);

    /// <summary>
    /// Gives "Player" when the system reports an empty user name.
    /// </summary>
    private static string DesktopUser => Environment.UserName is { Length: > 0 } u ? u : "Player";

    /// <summary>
    /// Texts are trimmed, and a name without an id yields "local:" plus the name. A blank or
    /// numeric name, a non-object and broken JSON lead to the desktop user.
    /// </summary>
    [Theory]
    [InlineData("{\"id\": \" fb:42 \", \"name\": \" Ada \", \"email\": \"ada@example.org\"}", "fb:42", "Ada", "ada@example.org")]
    [InlineData("\uFEFF{\"name\": \"Ada\"}", "local:Ada", "Ada", null)]
    [InlineData("{\"name\": \"   \"}", null, null, null)]
    [InlineData("{\"name\": 7}", null, null, null)]
    [InlineData("[\"Ada\"]", null, null, null)]
    [InlineData("{ not json", null, null, null)]
    public void TheConfiguredIdentityIsReadOrTheDesktopUserStandsIn(string content, string? id, string? name, string? email)
    {
        File.WriteAllText(IdentityFile, content);
        var identity = SocialLogin.ConfiguredIdentity();
        Assert.Equal(id ?? "local:" + DesktopUser, identity.Id);
        Assert.Equal(name ?? DesktopUser, identity.Name);
        Assert.Equal(email, identity.Email);
    }

    [Fact]
    public void AnOversizedOrEndlessIdentityFileIsNotReadIntoMemory()
    {
        // Valid JSON with a good name, so its size is the one reason to refuse it.
        File.WriteAllText(IdentityFile, "{\"name\": \"Ada\", \"pad\": \"" + new string('x', SocialLogin.MaxIdentityFileBytes) + "\"}");
        Assert.Equal("local:" + DesktopUser, SocialLogin.ConfiguredIdentity().Id);

        // A link to a device that never ends must not hang the sign-in or fill the memory.
        if (!File.Exists("/dev/zero")) return;
        File.Delete(IdentityFile);
        // The device reports no useful length, so the limit must hold while reading too.
        File.CreateSymbolicLink(IdentityFile, "/dev/zero");
        Assert.Equal("local:" + DesktopUser, SocialLogin.ConfiguredIdentity().Id);
    }
}
