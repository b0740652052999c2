/*
 * Carries manifest JSON into BundlePlan.FromManifest, which rejects the nulls these nullable
 * members let through.
 */
using System.Text.Json.Serialization;

namespace Tamber.Content.Payloads;

/// <summary>A pack manifest as written: {"bundles":[{"name":"ui_main.ab","files":["ui/logo.png","ui/texts"]}]}; other members are ignored.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Skip)]
internal sealed class PackManifest
{
    /// <summary>
    /// An empty array is accepted and yields no plans.
    /// </summary>
    public List<PackManifestBundle?>? Bundles { get; set; }
}

[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Skip)]
internal sealed class PackManifestBundle
{
    public string? Name { get; set; }

    /// <summary>
    /// Empty is accepted, but one null entry fails the manifest.
    /// </summary>
    public List<string?>? Files { get; set; }
}
