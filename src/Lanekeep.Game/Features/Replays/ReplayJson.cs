using System.Text.Json.Serialization;
using Lanekeep.Game.Content.Data;

namespace Lanekeep.Game.Features.Replays;

/// <summary>The replay file's JSON body, read and written by code made at build time.</summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals)]
[JsonSerializable(typeof(BattleReplay))]
internal sealed partial class ReplayJson : JsonSerializerContext;

/// <summary>A level's data as the replay's fingerprint of it is taken: the serializer's default settings.</summary>
[JsonSerializable(typeof(LevelData))]
internal sealed partial class LevelFingerprintJson : JsonSerializerContext;
