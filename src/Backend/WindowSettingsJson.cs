using System.Text.Json;
using System.Text.Json.Serialization;

namespace ClinicRounds.Backend;

/// <summary>Reflection-free reading and writing of the window settings file.</summary>
[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(WindowSettings))]
internal sealed partial class WindowSettingsJson : JsonSerializerContext { }
