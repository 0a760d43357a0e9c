using System.Text.Json.Serialization;

namespace Lanekeep.Game.Progress;

/// <summary>The cloud profile record as the serializer's default settings write it, public fields included; written, never read.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, GenerationMode = JsonSourceGenerationMode.Serialization)]
[JsonSerializable(typeof(PlayerData))]
internal sealed partial class ProfileJson : JsonSerializerContext;
