using Tamber.Platform.Core;
using Tamber.Platform.Net;
using Tamber.TestSupport;

namespace Tamber.Platform.Tests.Net;

public sealed class HttpServiceTests
{
    private static HttpGet Finish(World world, HttpGet get)
    {
        Wait.Until(() => get.IsDone, "request " + get.Url);
        return get;
    }

    [Fact]
    public void ASuccessfulGetDeliversBodyStatusAndFullProgress()
    {
        using var server = new LoopbackHttpServer(_ => LoopbackResponse.Ok("version 1.2.3"));
        using var world = new World();

        var get = Finish(world, world.Http.Get(server.BaseUrl + "version.json?x=1"));

        Assert.Null(get.Error);
        Assert.Equal(200, get.StatusCode);
        Assert.Equal("version 1.2.3", get.Text);
        Assert.Equal(1f, get.Progress);
        Assert.Equal("/version.json?x=1", server.Requests.Take());
    }

    [Fact]
    public void AnErrorStatusKeepsTheBodyAndNamesTheStatus()
    {
        using var server = new LoopbackHttpServer(_ => new LoopbackResponse(404, "gone"u8.ToArray()));
        using var world = new World();

        var get = Finish(world, world.Http.Get(server.BaseUrl + "missing.ab"));

        Assert.Equal(404, get.StatusCode);
        Assert.Contains("404", get.Error);
        Assert.Equal("gone", get.Text);
    }

    [Fact]
    public void AStalledServerHitsTheReadTimeout()
    {
        using var server = new LoopbackHttpServer(_ => LoopbackResponse.Ok("late") with { StallBeforeHeaders = TimeSpan.FromSeconds(30) });
        using var world = new World(new WorldOptions { Http = new HttpOptions { ReadTimeout = TimeSpan.FromMilliseconds(200) } });

        var get = Finish(world, world.Http.Get(server.BaseUrl + "slow"));

        Assert.StartsWith("Timed out", get.Error);
        Assert.Empty(get.Bytes);
    }

    [Fact]
    public void AConnectionCutMidBodyIsAnError()
    {
        using var server = new LoopbackHttpServer(_ => new LoopbackResponse(200, new byte[100]) { DeclaredLength = 1000 });
        using var world = new World();

        var get = Finish(world, world.Http.Get(server.BaseUrl + "cut"));

        Assert.NotNull(get.Error);
        Assert.Empty(get.Bytes);
    }

    [Fact]
    public void FileAndPackageUrlsAreAnsweredFromDisk()
    {
        var package = Directory.CreateTempSubdirectory("tamber-pkg-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(package, "assets"));
            File.WriteAllText(Path.Combine(package, "assets", "a.txt"), "inside");
            using var world = new World(new WorldOptions { PackagePath = package });
            var root = world.Folders.PackagePath;

            var fromPackage = Finish(world, world.Http.Get("jar:file://" + root + "!/assets/a.txt"));
            var fromDisk = Finish(world, world.Http.Get("file://" + Path.Combine(package, "assets", "a.txt")));
            var missing = Finish(world, world.Http.Get("file://" + Path.Combine(package, "none.txt")));

            Assert.Equal((200, "inside"), (fromPackage.StatusCode, fromPackage.Text));
            Assert.Equal((200, "inside"), (fromDisk.StatusCode, fromDisk.Text));
            Assert.Contains("none.txt", missing.Error);
        }
        finally
        {
            Directory.Delete(package, recursive: true);
        }
    }
}
