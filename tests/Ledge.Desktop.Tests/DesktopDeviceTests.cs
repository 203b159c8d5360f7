/*
 * Checks DesktopDevice and WebAddress without opening a window: the language name taken from a
 * culture, the filter on addresses, and what a device created with hold keeps from its start. The
 * network answer comes from a delegate, so the test can change it while the devices exist.
 */
using System.Globalization;
using Ledge.Desktop;
using Ledge.Engine;
using Microsoft.Extensions.Logging.Abstractions;

namespace Ledge.Desktop.Tests;

public class DesktopDeviceTests
{
    /// <summary>
    /// The region does not matter (de-AT gives German), and the empty name, .NET's invariant
    /// culture, gives English.
    /// </summary>
    [Theory]
    [InlineData("ru-RU", "Russian")]
    [InlineData("ru", "Russian")]
    [InlineData("en-GB", "English")]
    [InlineData("de-AT", "German")]
    [InlineData("", "English")]
    public void The_system_language_is_the_name_of_the_cultures_language(string culture, string language) =>
        Assert.Equal(language, DesktopDevice.LanguageOf(CultureInfo.GetCultureInfo(culture)));

    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("example.org", false)]
    [InlineData("", false)]
    public void Only_web_addresses_are_handed_to_a_browser(string url, bool safe) =>
        Assert.Equal(safe, WebAddress.IsSafe(url));

    [Fact]
    public void A_recorded_run_holds_the_clock_and_the_network_answer_it_started_with()
    {
        // Both devices read this captured variable, so the later change reaches the live one while
        // the held one keeps its first answer.
        bool up = true;
        var device = new DesktopDevice(NullLogger.Instance, hold: true, network: () => up);
        var live = new DesktopDevice(NullLogger.Instance, network: () => up);
        var first = device.Now;
        // The pause lets a running clock move on; without it equal times would prove little.
        Thread.Sleep(20);
        up = false;
        Assert.Equal(first, device.Now);
        Assert.True(device.NetworkReachable);
        Assert.False(live.NetworkReachable);
        Assert.Equal("1.0.0", device.ApplicationVersion);
        device.Quit();
        Assert.True(device.QuitRequested);
    }
}
