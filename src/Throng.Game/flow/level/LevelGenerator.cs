using System.Globalization;
using System.Text;
using Utilities.Helpers;

namespace Managers.Level;

/// <summary>
/// Builds levels for the counts past the end of the level list, out of the shipped templates: one long
/// way with groups to grow on, hazards between them, now and then a button and its bomb beside a group,
/// and a last big group. The seed picks the pieces; the level count sets how hard it is (more hazards,
/// bigger crowds, a last group nearer the crowd's own size). The same count and seed build the same level.
/// </summary>
public static class LevelGenerator
{
    /// <summary>What every generated scene name begins with: "Generated-41-seed-12345".</summary>
    public const string Prefix = "Generated-";

    private const string SeedPart = "-seed-";
    private const float RingPerStep = 1.25f;
    private const float Width = 12f;

    // Crowds stay within a few hundred, so that a level (and its proof) plays in well under a minute.
    private const int MaxCrowd = 500;

    /// <summary>The scene name of the level for <paramref name="count"/> built from <paramref name="seed"/>.</summary>
    public static string NameFor(int count, int seed) =>
        string.Create(CultureInfo.InvariantCulture, $"{Prefix}{count}{SeedPart}{seed}");

    /// <summary>The seed of the <paramref name="attempt"/>-th try at a level for <paramref name="count"/> (tries that the bot could not win are passed over).</summary>
    public static int SeedFor(int count, int attempt)
    {
        // A small integer hash: stable across runs and platforms, unlike string hashes.
        uint h = (uint)count * 2654435761u ^ (uint)(attempt + 1) * 40503u;
        h ^= h >> 15;
        h *= 2246822519u;
        h ^= h >> 13;
        return (int)(h % 1_000_000u);
    }

    /// <summary>Reads a generated scene name back into its count and seed; false for any other name.</summary>
    public static bool TryParse(string name, out int count, out int seed)
    {
        count = seed = 0;
        if (!name.StartsWith(Prefix, StringComparison.Ordinal)) return false;
        var rest = name.AsSpan(Prefix.Length);
        int cut = rest.IndexOf(SeedPart, StringComparison.Ordinal);
        if (cut <= 0) return false;
        return int.TryParse(rest[..cut], NumberStyles.None, CultureInfo.InvariantCulture, out count) && count >= 1
            && int.TryParse(rest[(cut + SeedPart.Length)..], NumberStyles.None, CultureInfo.InvariantCulture, out seed)
            && NameFor(count, seed) == name;
    }

    /// <summary>The scene text of a generated name, or null when the name is not a generated one.</summary>
    public static string? SceneText(string name, int listLength) =>
        TryParse(name, out int count, out int seed) ? Build(count, seed, Math.Max(0, count - listLength)) : null;

    /// <summary>
    /// The scene file of the level for <paramref name="count"/> from <paramref name="seed"/>;
    /// <paramref name="depth"/> is how many levels past the list it comes (1 for the first), which sets how hard it is.
    /// </summary>
    public static string Build(int count, int seed, int depth)
    {
        var random = new Random(seed);
        int d = Math.Clamp(depth, 1, 200);
        int crowd = 10 + Math.Min(d, 30) * 2 + random.Next(0, 6);
        int segments = Math.Min(2 + d / 4, 6);
        int hazards = Math.Min(1 + d / 3, segments);
        float lastShare = Math.Min(0.5f + 0.015f * d, 0.8f);

        // The crowd's growth first: it sets how wide the way must be for the largest crowd.
        var groups = new int[segments];
        int grown = crowd;
        for (int i = 0; i < segments; i++)
        {
            groups[i] = Math.Clamp((int)(grown * (0.25f + 0.25f * (float)random.NextDouble())), 2, Math.Max(2, MaxCrowd - grown));
            grown += groups[i];
        }
        int last = Math.Max(2, (int)(grown * lastShare));
        float width = Math.Clamp(8f + 1.2f * Ring(grown + last), Width, 2f * Width);

        var level = new Builder(NameFor(count, seed), width);
        level.Player(crowd);
        float z = Ring(crowd) + 2f;
        int hazardsLeft = hazards;
        for (int i = 0; i < segments; i++)
        {
            bool hazard = hazardsLeft > 0 && (segments - i <= hazardsLeft || random.Next(2) == 0);
            if (hazard)
            {
                hazardsLeft--;
                z += 3f;
                level.Hazard(random.Next(6), z, random);
                z += 4f;
            }
            int group = groups[i];
            float x = (i % 3 - 1) * 2.2f;
            if (d >= 3 && random.Next(4) == 0)
            {
                // A button on the way and a bomb beside the group it thins.
                level.Button(0f, z + 1.5f, i);
                z += 4f + Ring(group);
                level.Bomb(x >= 0 ? 2.2f : -2.2f, z - 1.6f, i);
                level.Enemy($"Group{i + 1}", x >= 0 ? 2.6f : -2.6f, z, group);
            }
            else
            {
                z += Ring(group) + 1.5f;
                level.Enemy($"Group{i + 1}", x, z, group);
            }
            z += Ring(group) + 2f;
        }
        z += Ring(last) + 2f;
        level.Enemy("LastGroup", 0f, z, last);
        return level.Finish(z + Ring(last) + 4f);
    }

    // The ring's radius on the ground, as the crowd sizes it for its count.
    private static float Ring(int count) => Math.Max(1f, Formation.RingCount(count) * RingPerStep);

    private sealed class Builder
    {
        private readonly string _name;
        private readonly StringBuilder _objects = new();
        private readonly StringBuilder _enemies = new();
        private readonly float _width;

        public Builder(string name, float width)
        {
            _name = name;
            _width = width;
        }

        public void Player(int count) =>
            Add(_objects, $"{{ \"template\": \"Prefabs/PlayerCrowd\", \"name\": \"PlayerCrowd\", \"position\": [0, 0, 0], \"override\": {{ \"PlayerHandler\": {{ \"initialPlayerCount\": {count} }} }} }}");

        public void Enemy(string name, float x, float z, int count) =>
            Add(_enemies, $"{{ \"template\": \"Prefabs/EnemyCrowd\", \"name\": \"{name}\", \"position\": [{F(x)}, 0, {F(z)}], \"override\": {{ \"PlayerHandler\": {{ \"initialPlayerCount\": {count} }} }} }}");

        public void Button(float x, float z, int i) =>
            Add(_objects, $"{{ \"template\": \"Prefabs/Items/Button\", \"id\": \"button{i}\", \"name\": \"Button{i}\", \"position\": [{F(x)}, 0, {F(z)}], "
                + $"\"override\": {{ \"ItemButton\": {{ \"onActivate\": [ {{ \"target\": \"#bomb{i}\", \"component\": \"ItemExplosive\", \"method\": \"Use\" }} ] }} }} }}");

        public void Bomb(float x, float z, int i) =>
            Add(_objects, $"{{ \"template\": \"Prefabs/Items/Bomb\", \"id\": \"bomb{i}\", \"name\": \"Bomb{i}\", \"position\": [{F(x)}, 0, {F(z)}] }}");

        // The hazards as the hand-made levels place them on a way 12 wide.
        public void Hazard(int kind, float z, Random random)
        {
            float side = random.Next(2) == 0 ? -1f : 1f;
            switch (kind)
            {
                case 0:
                    Template("Hazards/Hole", $"Hole{z:0}L", -1.9f, z);
                    Template("Hazards/Hole", $"Hole{z:0}R", 1.9f, z);
                    break;
                case 1:
                    Template("Hazards/Hammer", $"Hammer{z:0}", 2.6f * side, z);
                    break;
                case 2:
                    Template("Hazards/RotatingBody", $"Rotator{z:0}", 0f, z);
                    break;
                case 3:
                    Template("Hazards/MovingBlade", $"Blade{z:0}", 0f, z);
                    break;
                case 4:
                    Template("Hazards/Spikes", $"Spikes{z:0}L", -1.2f, z);
                    Template("Hazards/Spikes", $"Spikes{z:0}R", 1.2f, z);
                    break;
                default:
                    Template("Hazards/StaticBlock", $"Block{z:0}", 2.5f * side, z);
                    Template("Hazards/Spikes", $"Spikes{z:0}", -2.5f * side, z, "\"override\": { \"SpikeObstacle\": { \"isStatic\": true } }");
                    break;
            }
        }

        private void Template(string path, string name, float x, float z, string? more = null) =>
            Add(_objects, $"{{ \"template\": \"Prefabs/{path}\", \"name\": \"{name}\", \"position\": [{F(x)}, 0, {F(z)}]{(more is null ? "" : ", " + more)} }}");

        public string Finish(float length)
        {
            float middle = (length - 5f) / 2f;
            float span = length + 5f;
            float edge = _width / 2f + 0.6f;
            var ground = $"{{ \"template\": \"Prefabs/Ground\", \"name\": \"Ground\", \"position\": [0, 0, {F(middle)}], \"scale\": [{F(_width)}, 1, {F(span)}] }}";
            var edges = new[]
            {
                $"{{ \"template\": \"Prefabs/Hazards/FallVolume\", \"name\": \"EdgeLeft\", \"position\": [{F(-edge)}, 0, {F(middle)}], \"scale\": [1, 6, {F(span)}] }}",
                $"{{ \"template\": \"Prefabs/Hazards/FallVolume\", \"name\": \"EdgeRight\", \"position\": [{F(edge)}, 0, {F(middle)}], \"scale\": [1, 6, {F(span)}] }}",
                $"{{ \"template\": \"Prefabs/Hazards/FallVolume\", \"name\": \"EdgeFar\", \"position\": [0, 0, {F(length + 0.6f)}], \"scale\": [{F(_width + 2f)}, 6, 1] }}",
                $"{{ \"template\": \"Prefabs/Hazards/FallVolume\", \"name\": \"EdgeNear\", \"position\": [0, 0, -5.6], \"scale\": [{F(_width + 2f)}, 6, 1] }}",
                $"{{ \"template\": \"Prefabs/Hazards/KillVolume\", \"name\": \"Below\", \"position\": [0, -12, {F(middle)}], \"scale\": [{F(_width * 5f)}, 2, {F(span + 40f)}] }}",
            };
            var text = new StringBuilder();
            text.Append("{\n  // Built by the game for a level past the end of the level list; the name carries its count and seed.\n");
            text.Append("  \"objects\": [\n    {\n      \"name\": \"").Append(_name).Append("\",\n      \"children\": [\n");
            text.Append("        { \"name\": \"SplashParent\" },\n");
            text.Append("        ").Append(ground).Append(",\n");
            text.Append(_objects);
            foreach (var e in edges) text.Append("        ").Append(e).Append(",\n");
            text.Append("        {\n          \"name\": \"Enemies\",\n          \"components\": [ { \"type\": \"EnemyParent\", \"levelCompleteDelay\": 0.5 } ],\n          \"children\": [\n");
            text.Append(_enemies.ToString().TrimEnd('\n', ','));
            text.Append("\n          ]\n        }\n      ]\n    }\n  ]\n}\n");
            return text.ToString();
        }

        private static void Add(StringBuilder to, string entry) => to.Append("        ").Append(entry).Append(",\n");

        private static string F(float v) => MathF.Round(v, 2).ToString("0.##", CultureInfo.InvariantCulture);
    }
}
