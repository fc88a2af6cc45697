/*
 * Shares one browser among the tests of a class, because launching it is slow; without an
 * installed Chromium, Browser stays null and tests must check for that.
 */
using Microsoft.Playwright;

namespace ReviewConsole.Tests.Support;

/// <summary>One headless Chromium for the test class, started only when there is one.</summary>
public sealed class BrowserFixture : IAsyncLifetime
{
    private IPlaywright? _playwright;

    public IBrowser? Browser { get; private set; }

    public async Task InitializeAsync()
    {
        if (Chromium.Path is null)
            return;
        _playwright = await Playwright.CreateAsync();
        Browser = await _playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions { ExecutablePath = Chromium.Path, Headless = true });
    }

    public async Task DisposeAsync()
    {
        // The browser goes first, since closing it still needs the Playwright driver.
        if (Browser is not null)
            await Browser.DisposeAsync();
        _playwright?.Dispose();
    }
}
