/*
 * Checks the device services that reach outside the game: quitting, opening web addresses and
 * reporting the network. Each test builds its own headless engine and replaces the outside world
 * with something it can observe, such as a list in place of the browser or a fixed answer in place
 * of the network. The quit test runs a real HeadlessHost, because it is the host's loop that has
 * to stop.
 */
using KageCity.Platform.Core;
using KageCity.Platform.Hosting;
using KageCity.Platform.Services;

namespace KageCity.Platform.Tests.Services;

public sealed class DeviceServicesTests
{
    private sealed class QuitOnThirdFrame : Behaviour
    {
        public int Frames;

        protected internal override void OnFrame()
        {
            // Counts the frame before testing it, so the request is made during the third frame,
            // and once only.
            if (++Frames == 3) Device.Quit();
        }
    }

    private sealed class OneScene : ISceneSource
    {
        public int SceneCount => 1;
        public string ScenePath(int buildIndex) => "stage";
        public int BuildIndexOf(string file) => 0;
        public void Populate(Scene scene, string file) => scene.CreateObject("Exit").AddComponent<QuitOnThirdFrame>();
    }

    [Fact]
    public void Quitting_ends_the_hosts_run_after_the_frame_that_asked()
    {
        var engine = new Engine(new EngineOptions { Scenes = new OneScene(), Headless = true });
        engine.LoadImmediately(0);
        var host = new HeadlessHost(engine);

        // The limit keeps a missed quit from running on: the host would stop at 100 frames and the
        // count of 3 would fail.
        host.Run(frameLimit: 100);

        Assert.Equal(3, host.FramesRun);
        Assert.Equal(3, engine.FindObjectOfType<QuitOnThirdFrame>()!.Frames);
        Assert.Equal(0, engine.Log.ExceptionCount);
    }

    [Theory]
    [InlineData("https://example.com/kagecity", "https://example.com/kagecity")]
    [InlineData("http://example.com/privacy?lang=en", "http://example.com/privacy?lang=en")]
    [InlineData("https://example.com/a b;rm -rf ~", "https://example.com/a%20b;rm%20-rf%20~")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("/etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("ftp://example.com/game", null)]
    [InlineData("--help", null)]
    [InlineData("", null)]
    public void Only_web_addresses_reach_the_browser_and_each_as_one_escaped_address(string address, string? opened)
    {
        var engine = new Engine(new EngineOptions { Headless = true });
        var device = engine.GetSystem<DeviceSystem>();
        var handed = new List<string>();
        // Addresses that are let through land in this list, so no browser starts and their exact
        // text can be compared.
        device.Opener = handed.Add;

        var accepted = device.OpenAddress(address);

        Assert.Equal(opened is not null, accepted);
        // An accepted address is handed over once, with spaces escaped as %20 and the rest of the
        // text kept; a refused one leaves the list empty.
        Assert.Equal(opened is null ? Array.Empty<string>() : new[] { opened }, handed);
        if (opened is null) Assert.Contains(engine.Log.Snapshot(), l => l.Level == LogLevel.Warning && l.Text.Contains("only http and https"));
    }

    [Theory]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    public void Running_offline_reports_no_internet_whatever_the_network_says(bool offline, bool network, bool reachable)
    {
        var engine = new Engine(new EngineOptions { Headless = true, Offline = offline });
        var device = engine.GetSystem<DeviceSystem>();
        // The network's answer is fixed here, so the third case shows that Offline wins even when
        // the network says yes.
        device.Reachability = () => network;

        Assert.Equal(reachable, device.IsInternetReachable);
    }
}
