/*
 * Checks that opened pages and quit requests are only recorded, in order, and that a new host
 * starts without them.
 */
namespace Platform.Tests.DeviceLayer;

public sealed class AppRequestTests
{
    [Fact]
    public void OpenedPagesAndQuitRequestsAreRecordedPerHost()
    {
        using (var host = new Host())
        {
            Assert.Empty(App.OpenedUrls);
            Assert.False(App.QuitRequested);

            App.OpenUrl("https://example.com/agreement.html");
            App.OpenUrl("https://example.com/update");
            App.Quit();
            App.Quit();
            host.Step();

            Assert.Equal(new[] { "https://example.com/agreement.html", "https://example.com/update" }, App.OpenedUrls);
            Assert.True(App.QuitRequested);
            // The flag says whether quitting was asked for, while the module counts both calls.
            Assert.Equal(2, host.Module<AppState>().QuitRequests);
        }

        using var next = new Host();
        Assert.Empty(App.OpenedUrls);
        Assert.False(App.QuitRequested);
    }
}
