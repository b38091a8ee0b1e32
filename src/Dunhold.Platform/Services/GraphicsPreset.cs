using System.Text.Json.Serialization;

namespace Dunhold.Platform.Services;

/// <summary>The graphics settings' presets: each picks a render scale and the renderer's quality (<see cref="GraphicsQuality"/>).</summary>
[JsonConverter(typeof(GraphicsPresetNames))]
public enum GraphicsPreset
{
    Low,
    Medium,
    High,
}

/// <summary>Reads and writes a preset by its name ("Low", in any letter case); a number or another name is no preset.</summary>
internal sealed class GraphicsPresetNames() : JsonStringEnumConverter<GraphicsPreset>(namingPolicy: null, allowIntegerValues: false);
