using System.Text;
using System.Text.Json.Nodes;
using Tamber.Shell.HotUpdate;

namespace Tamber.Shell.Tests.HotUpdate;

/// <summary>The plan of a forced list over what a kill at any point of an earlier install left on the disk.</summary>
public sealed class ForcedListPlanTests : IDisposable
{
    private const int Files = 24;
    private readonly string _dir = Directory.CreateTempSubdirectory("tamber-plan-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static byte[] Content(int file, string version) => Encoding.UTF8.GetBytes($"file {file} of {version}");

    private static string Name(int file) => $"f{file:00}.ab";

    private static byte[] List(string version) => Encoding.UTF8.GetBytes(new JsonObject
    {
        ["version"] = version,
        ["files"] = new JsonArray([.. Enumerable.Range(0, Files).Select(i => (JsonNode)new JsonObject
        {
            ["res"] = Name(i),
            ["md5"] = HotUpdateFixture.Md5(Content(i, version)),
            ["sha256"] = HotUpdateFixture.Sha256(Content(i, version)),
            ["size"] = Content(i, version).Length,
        })]),
    }.ToJsonString());

    /// <summary>
    /// 1.0.1 installed and recorded, then an install of 1.0.2 killed after renaming <c>killAfter</c> of its files into
    /// place and before its record: a list at 1.0.1's digests, equal to the record's, must fetch exactly those files.
    /// </summary>
    [Fact]
    public void ARollbackListAfterAKillAtEveryPointOfAnInstallFetchesEveryFileOutOfStep()
    {
        for (var killAfter = 0; killAfter <= Files; killAfter++)
        {
            var trial = Path.Combine(_dir, "trial" + killAfter);
            var folder = Path.Combine(trial, "abForce") + "/";
            Directory.CreateDirectory(folder);
            var record = new JsonObject();
            for (var i = 0; i < Files; i++)
            {
                File.WriteAllBytes(folder + Name(i), Content(i, i < killAfter ? "1.0.2" : "1.0.1"));
                record[Name(i)] = new JsonObject { ["md5"] = HotUpdateFixture.Md5(Content(i, "1.0.1")) };
            }
            var recordPath = Path.Combine(trial, "force.conf");
            File.WriteAllText(recordPath, record.ToJsonString());
            // The progress record lags behind the renames: it names the first half of them.
            var tmp = Path.Combine(trial, "tmpLoaded.conf");
            File.WriteAllText(tmp, new JsonArray([.. Enumerable.Range(0, killAfter / 2).Select(i => (JsonNode)Name(i))]).ToJsonString());

            var plan = ForcedListPlan.Make("rollback", List("1.0.1"), recordPath, tmp, folder, "1.0.1");

            Assert.False(plan.Failed, string.Join("\n", plan.Errors));
            Assert.Equal(Enumerable.Range(0, killAfter).Select(Name), plan.ToDownload.Select(e => e.resName));
            Assert.Empty(plan.InPlace);
            Assert.Empty(plan.Tmp);
        }
    }

    [Fact]
    public void AListOfAnotherVersionPlansNothing()
    {
        var plan = ForcedListPlan.Make("mixed", List("1.0.1"), Path.Combine(_dir, "none.conf"), Path.Combine(_dir, "none.tmp"), _dir + "/", "1.0.2");

        Assert.True(plan.Failed);
        Assert.Contains(plan.Errors, e => e.Contains("the forced list is of version 1.0.1, not 1.0.2", StringComparison.Ordinal));
        Assert.Empty(plan.ToDownload);
    }
}
