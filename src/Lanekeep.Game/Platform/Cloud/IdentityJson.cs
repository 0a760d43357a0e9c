using System.Text.Json.Serialization;

namespace Lanekeep.Game.Platform.Cloud;

/// <summary>The identity file's JSON, read and written by code made at build time.</summary>
[JsonSerializable(typeof(IdentityFile.Identity))]
internal sealed partial class IdentityJson : JsonSerializerContext;
