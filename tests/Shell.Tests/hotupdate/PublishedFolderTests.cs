/*
 * Runs what the publisher writes through a client, with no hand-made lists in between. Write lays
 * out content and a manifest in a temporary folder, UpdatePublisher turns them into a site folder,
 * and UpdateServer serves that folder to a LoadingWindowFixture whose local configuration points
 * at it. The one test then follows the three roads in order: forced files during the launch, the
 * background bundle after the check delay, and the in-game file on Begin.
 */
using System.Text;
using Tamber.Content.Publishing;
using Tamber.Content.Serving;
using Tamber.Formats.Json;
using Tamber.Platform.Logging;
using Tamber.Platform.Storage;
using Tamber.Shell.Bundles;
using Tamber.Shell.Config;
using Tamber.Shell.HotUpdate;
using Tamber.Shell.Tests.Boot;
using Tamber.Shell.Tests.Bundles;
using Tamber.TestSupport;

namespace Tamber.Shell.Tests.HotUpdate;

public sealed class PublishedFolderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tamber-published-").FullName;

    /// <summary>
    /// Runs after the test method has disposed its client and server, so neither is still using the
    /// folder when it is deleted.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Creates missing parent folders and returns the full path, which the test needs for the
    /// manifest.
    /// </summary>
    private string Write(string relative, byte[] data)
    {
        var path = Path.Combine(_dir, "content", relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, data);
        return path;
    }

    [Fact]
    public async Task WhatPublishWritesRunsTheForcedBackgroundAndInGameUpdatesFromTheUpdateServer()
    {
        var site = Directory.CreateDirectory(Path.Combine(_dir, "site")).FullName;
        // Started on a still empty site because its address is needed first: both the published
        // documents and the local configuration carry it.
        await using var server = UpdateServer.Start(site);
        var forced = Encoding.UTF8.GetBytes("forced bundle");
        Write("forced/ui_main.ab", forced);
        Write("forced/hero.bean_bytes", Encoding.UTF8.GetBytes("table"));
        var back = BundleFixture.Bundle(("b", "background"));
        Write("back/b.ab", back);
        Write("level2.ab", BundleFixture.Bundle(("l", "level two")));
        // The paths are relative to the manifest's own folder, and may name a folder ("forced",
        // "back") or a file ("level2.ab"). Level 1 lets b.ab be fetched in the background, while
        // level2.ab with level 0 is left for Begin.
        var manifest = Write("publish.json", Encoding.UTF8.GetBytes("""
            { "forced": { "version": "1.0.1", "files": ["forced"], "showPopSize": 1024 },
              "background": { "version": "1.0.1", "files": [ { "path": "back", "level": 1 } ], "loading": [ { "path": "level2.ab", "level": 0 } ] } }
            """));
        var source = PublishSource.Read(manifest);
        UpdatePublisher.Publish(source, PublishVersions.From(source), site, server.Address);
        // The client starts at resource version 1.0.0 against the published 1.0.1, which is what
        // gives the forced update something to do.
        var localConfig = $$"""{"appVer":"1.0.0","forceResVer":"1.0.0","backResVer":"1.0.0","configUrl":[{"url":"{{UpdateLayout.VersionTemplate(server.Address)}}","random":"1"}]}""";

        using var f = new LoadingWindowFixture(localConfig: localConfig);
        var log = new LogRecorder(f.World);
        f.Launch();
        Wait.Frames(f.World, () => log.Has(LogKind.Log, "-----------偷跑长度1 1"), "the background list");

        var data = f.World.Folders.DataFolder;
        Assert.Equal(forced, File.ReadAllBytes(data + "/abForce/ui_main.ab"));
        // Both forced files must be recorded; the names are sorted because their order in the
        // record does not matter here.
        Assert.Equal(["hero.bean_bytes", "ui_main.ab"], JsonText.ReadObjectFile(data + "/config/force.conf", out _)!.Select(p => p.Key).Order(StringComparer.Ordinal));
        // Only the file with the bean suffix belongs under this key, so ui_main.ab must be missing
        // from it.
        Assert.Equal(["hero.bean_bytes"], ForceManager.Singleton.json[PathUtil.beanSuffix]!.AsArray().Select(JsonText.AsString));
        Assert.Equal("1.0.1", LocalConfig.Singleton.ForceResVersion);

        f.World.Step(BackFileList.CheckSeconds + 0.1);
        // The bundle counts as stored once its local version is 1; the file is compared after
        // that.
        Wait.Frames(f.World, () => ABManager.Singleton.GetLocalVersion("b.ab") == 1, "the background bundle");
        Assert.Equal(back, File.ReadAllBytes(data + "/ab/b.ab"));

        var done = false;
        InGameForceFileList.Singleton.Begin(() => done = true);
        Wait.Frames(f.World, () => done, "the in-game file");
        Assert.True(File.Exists(data + "/ab/level2.ab"));
        Assert.False(InGameForceFileList.Singleton.HasFileToDownload(false));
    }
}
