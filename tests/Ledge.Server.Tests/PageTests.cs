/*
 * Submits one good run, one run with a wrong time and one run from an account whose name is
 * markup, then loads the records page in a browser to see which of them appear and how. The
 * browser never reaches a network: a route handler passes each request for the made-up origin to
 * the in-process server's client and copies the answer back. The verdicts must be in before the
 * page is opened, because the assertions read the first load.
 */
using System.Net;
using Microsoft.Playwright;

namespace Ledge.Server.Tests;

/// <summary>The page at "/" in a real headless Chromium (Debian's, never a downloaded one); its requests go to the in-process server.</summary>
public sealed class PageTests
{
    private const string Chromium = "/usr/bin/chromium";
    /// <summary>
    /// Only a key for the route handler to match; no machine has to answer to this host name.
    /// </summary>
    private const string Origin = "http://records.ledge.test";

    [SkippableFact]
    public async Task The_page_shows_a_verified_run_with_its_download_and_never_a_rejected_one_or_an_unescaped_name()
    {
        Skip.IfNot(File.Exists(Chromium), $"no browser at {Chromium} (apt-get install chromium; bash .ci/run installs it)");
        await using var server = await RecordsServer.StartAsync(postgres: false);
        var run = Recorded.Speedrun(2);
        var zoe = await server.Api().Register("Zoë Runner");
        long verified = await zoe.Submit(run);
        var mallory = await server.Api().Register("Mallory");
        // The recording is the same as in the first submission, so the false time is the only
        // reason for a rejection.
        long rejected = await mallory.Submit(run, time: "1.5");
        // A name from before today's rules, as markup: the page must show it as text.
        const string markup = "<img src=x onerror=alert(1)>";
        // The account is written straight to the store because registration over HTTP refuses a
        // name with angle brackets.
        var store = server.Service<RecordsStore>();
        string id = Tokens.NewAccountId(), token = Tokens.NewToken();
        await store.CreateAccountAsync(id, markup, Tokens.Hash(token), CancellationToken.None);
        var legacy = server.Api();
        legacy.SignIn(id, token);
        long legacyRun = await legacy.Submit(run);
        // Waits for all three, the rejected run included; otherwise its absence from the page
        // could just mean that it was still queued.
        foreach (var r in new[] { verified, rejected, legacyRun }) await zoe.Verdict(r);

        var http = server.CreateClient();
        using var playwright = await Playwright.CreateAsync();
        await using var browser = await playwright.Chromium.LaunchAsync(new() { ExecutablePath = Chromium, Headless = true, Args = ["--no-sandbox"] });
        var page = await browser.NewPageAsync();
        bool dialog = false;
        // A dialog would mean that the name ran as script. It is dismissed so that an open dialog
        // cannot hold up the page while the test goes on to its assertions.
        page.Dialog += (_, d) => { dialog = true; _ = d.DismissAsync(); };
        await page.RouteAsync(Origin + "/**", async route =>
        {
            var response = await http.GetAsync(new Uri(route.Request.Url).PathAndQuery);
            var headers = new Dictionary<string, string>();
            foreach (var h in response.Content.Headers) headers[h.Key] = string.Join(", ", h.Value);
            await route.FulfillAsync(new() { Status = (int)response.StatusCode, Headers = headers, BodyBytes = await response.Content.ReadAsByteArrayAsync() });
        });
        // Anything not the server (the fake image's "x") is cut off.
        await page.RouteAsync(url => !url.StartsWith(Origin, StringComparison.Ordinal), route => route.AbortAsync());

        await page.GotoAsync(Origin + "/?difficulty=" + run.Difficulty);
        var level2 = page.Locator("#level-2");
        // Inner text is what the browser renders, so the markup name equals its source string only
        // if the page escaped it.
        var names = await level2.Locator("td.name").AllInnerTextsAsync();
        Assert.Contains("Zoë Runner", names);
        Assert.Contains(markup, names);
        Assert.DoesNotContain("Mallory", await page.Locator("main").InnerTextAsync());
        // Unescaped, the name would have produced an image element here even if its handler had
        // not fired.
        Assert.Equal(0, await page.Locator("main img").CountAsync());
        Assert.False(dialog);
        Assert.Equal(1, await page.Locator($"tr[data-run=\"{verified}\"]").CountAsync());
        Assert.Equal(0, await page.Locator($"tr[data-run=\"{rejected}\"]").CountAsync());

        string? href = await page.Locator($"tr[data-run=\"{verified}\"] a").GetAttributeAsync("href");
        Assert.Equal(run.Text, await http.GetStringAsync(href));

        // Another difficulty's tab: its boards are empty.
        await page.Locator("nav a", new() { HasText = "Hardcore" }).ClickAsync();
        // The count below would see the old page's rows if it ran before the navigation, so the
        // new address is awaited first.
        await page.WaitForURLAsync("**difficulty=Hardcore");
        Assert.Equal(0, await page.Locator("td.name").CountAsync());
        Assert.Equal("Hardcore", await page.Locator("nav a.on").InnerTextAsync());
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/")).StatusCode);
    }
}
