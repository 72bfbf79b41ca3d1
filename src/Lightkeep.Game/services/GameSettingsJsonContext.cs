using System.Text.Json;
using System.Text.Json.Serialization;

namespace Lightkeep.Services;

/// <summary>Compile-time serializer for <see cref="GameSettings"/>, so settings load without reflection.</summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    WriteIndented = true,
    NewLine = "\n",
    // People edit this file by hand; a comment or trailing comma should not cost them their settings.
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true)]
[JsonSerializable(typeof(GameSettings))]
internal sealed partial class GameSettingsJsonContext : JsonSerializerContext
{
}
