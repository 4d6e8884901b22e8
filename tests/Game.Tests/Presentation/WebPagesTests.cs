using System.Diagnostics;
using LittleDiner.Game.Tests.TestSupport;
using LittleDiner.Game.Presentation;

namespace LittleDiner.Game.Tests.Presentation;

public sealed class WebPagesTests : GameTest
{
    [Fact]
    public void The_desktop_opener_passes_the_address_as_one_argument_without_a_shell()
    {
        var started = new List<ProcessStartInfo>();
        var opener = new DesktopWebPageOpener(info => { started.Add(info); return true; });

        Assert.True(opener.Open("https://littlediner.example/privacy?lang=en&x=\"a b\";rm -rf"));

        var info = Assert.Single(started);
        Assert.False(info.UseShellExecute);
        Assert.Equal("", info.Arguments);
        var argument = Assert.Single(info.ArgumentList);
        Assert.StartsWith("https://littlediner.example/privacy?lang=en&x=", argument);
        Assert.DoesNotContain(' ', argument);
        if (OperatingSystem.IsLinux()) Assert.Equal("xdg-open", info.FileName);
    }

    [Theory]
    [InlineData("")]
    [InlineData("littlediner.example/privacy")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://littlediner.example/")]
    [InlineData("--help")]
    [InlineData("/usr/bin/xterm")]
    public void Anything_but_an_absolute_http_address_is_refused_and_logged(string url)
    {
        var started = 0;
        var opener = new DesktopWebPageOpener(_ => { started++; return true; });
        _ = Host; // the log line goes to the running game's log

        Assert.False(opener.Open(url));
        Assert.False(WebPages.Open(url));
        Assert.Equal(0, started);
        Assert.Empty(WebOpener.Opened);
        Assert.True(Log.Contains($"web page refused: '{url}'"));
    }

    /// <summary>
    /// An opener that starts but then gives up (xdg-open with no browser behind it ends with an error
    /// code): the card comes up once the game hears of it; one that ends well shows nothing.
    /// </summary>
    [Theory]
    [InlineData("false", true)]
    [InlineData("true", false)]
    public async Task An_opener_that_ends_with_an_error_brings_up_the_card_on_the_next_frames(string program, bool fails)
    {
        if (OperatingSystem.IsWindows()) return; // explorer.exe's exit code says nothing
        const string url = "https://littlediner.example/privacy";
        LoadScene(Scenes.With());
        var opener = new DesktopWebPageOpener(program);
        WebPages.Opener = opener;
        Assert.True(WebPages.Open(url)); // handed to the system

        // The program ends on its own thread; the card is put up on the game's next frame.
        await opener.LastWatch!.WaitAsync(TimeSpan.FromSeconds(30));
        Frame();
        Assert.Equal(fails, ShownCard());
        if (fails) Assert.Equal(url, Host.TextOf("WebPageAddress"));
    }

    private bool ShownCard() => Runtime.Find(WebPageCard.RootName)?.GetComponent<WebPageCard>()?.IsShown == true;
}
