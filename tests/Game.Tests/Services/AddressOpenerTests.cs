/*
 * Checks which addresses AddressOpener accepts and how it hands them to the system's opener. Parse
 * turns text into an address or null, StartInfoFor builds the process start from a parsed address,
 * and Open is tried here just with an address that is refused, so no browser starts during the
 * tests.
 */
using Quarry.Game.Services;
namespace Quarry.Game.Tests.Menus;

public class AddressOpenerTests
{
    [Theory]
    [InlineData("https://www.example.com/more-games", true)]
    [InlineData("http://example.com", true)]
    [InlineData("  https://example.com/a?b=c&d=e  ", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.com", false)]
    [InlineData("https://", false)]
    [InlineData("example.com", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("https://example.com/; rm -rf ~", true)] // opened as one argument: no shell reads it
    public void Only_http_and_https_addresses_are_opened(string? address, bool opened)
    {
        Assert.Equal(opened, AddressOpener.Parse(address) != null);
    }

    [Fact]
    public void The_opener_gets_the_address_as_its_one_argument_and_no_shell()
    {
        // Parsing escapes the blank as %20 and leaves the semicolon as it is. The address belongs
        // in ArgumentList while Arguments stays empty, since a process start accepts one of the
        // two, not both.
        var info = AddressOpener.StartInfoFor(AddressOpener.Parse("https://example.com/a b;c")!);
        Assert.False(info.UseShellExecute);
        Assert.Single(info.ArgumentList);
        Assert.Equal("https://example.com/a%20b;c", info.ArgumentList[0]);
        Assert.Equal("", info.Arguments);
        if (OperatingSystem.IsLinux()) Assert.Equal("xdg-open", info.FileName);
    }

    [Fact]
    public void A_refused_address_is_not_opened()
    {
        Assert.False(AddressOpener.Open("file:///etc/passwd"));
    }
}
