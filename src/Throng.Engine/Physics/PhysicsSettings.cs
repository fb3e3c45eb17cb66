using Throng.Engine.Core;

namespace Throng.Engine.Physics;

/// <summary>
/// The physics layers of the game and which of them ignore each other. Applied with
/// <see cref="PhysicsWorld.Apply"/>; every pair of layers meets unless listed in <see cref="nonCollidingPairs"/>.
/// </summary>
public sealed class PhysicsSettings : Asset
{
    /// <summary>Layer names by index (0 to 31); index 0 is "Default" unless renamed.</summary>
    public List<PhysicsLayer> layers = new();

    /// <summary>Pairs of layer names whose colliders neither trigger nor stop each other.</summary>
    public List<LayerPair> nonCollidingPairs = new();

    /// <summary>Each index and each name once, every layer named, and pairs of named layers only.</summary>
    protected internal override void Check(AssetCheck check)
    {
        var indexes = new Dictionary<int, int>();
        var names = new Dictionary<string, int>(StringComparer.Ordinal) { ["Default"] = -1 };
        for (int i = 0; i < (layers?.Count ?? 0); i++)
        {
            var layer = layers![i];
            if (layer is null) continue;
            if (indexes.TryGetValue(layer.index, out int first))
                check.Error($"$.layers[{i}].index", $"layer index {layer.index} is given twice (first at $.layers[{first}])");
            else indexes[layer.index] = i;
            if (string.IsNullOrWhiteSpace(layer.name)) check.Error($"$.layers[{i}].name", "expected a layer name");
            else if (names.TryGetValue(layer.name, out int named) && !(named < 0 && layer.index == 0))
                check.Error($"$.layers[{i}].name", named < 0 ? $"\"{layer.name}\" is the name of layer 0" : $"layer name \"{layer.name}\" is given twice (first at $.layers[{named}])");
            else names[layer.name] = i;
        }
        for (int i = 0; i < (nonCollidingPairs?.Count ?? 0); i++)
        {
            var pair = nonCollidingPairs![i];
            if (pair is null) continue;
            if (!names.ContainsKey(pair.first)) check.Error($"$.nonCollidingPairs[{i}].first", $"no layer is named \"{pair.first}\"");
            if (!names.ContainsKey(pair.second)) check.Error($"$.nonCollidingPairs[{i}].second", $"no layer is named \"{pair.second}\"");
        }
    }
}
