using System.Text.Json;
using System.Text.Json.Serialization;
using Tamber.Content.Demo;
using Tamber.Content.Payloads;
using Tamber.Content.Publishing;
using Tamber.Content.UiPackages;

namespace Tamber.Content;

/// <summary>
/// The one reader of the producing side's JSON sources (demo, publish and pack manifests, UI package sources) and of
/// its publish record, made at compile time: the player checks the demo package at every start, and reflection
/// would cost it about 50 ms. Names match in any letter case, comments and trailing commas are allowed, and an
/// unknown member is an error unless its type says otherwise.
/// </summary>
[JsonSourceGenerationOptions(
    PropertyNameCaseInsensitive = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    WriteIndented = true)]
[JsonSerializable(typeof(DemoManifest))]
[JsonSerializable(typeof(PublishSource))]
[JsonSerializable(typeof(PublishRecordFile))]
[JsonSerializable(typeof(CachePolicyFile))]
[JsonSerializable(typeof(PackManifest))]
[JsonSerializable(typeof(UiPackageSource))]
internal sealed partial class ContentJson : JsonSerializerContext;
