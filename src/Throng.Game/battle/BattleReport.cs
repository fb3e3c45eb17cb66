using System.Text;
using System.Text.Json;
using Characters.Handler;
using Events;
using Managers.Data;
using Throng.Engine.Core;
using UI.Characters;

namespace Characters.Battle;

/// <summary>
/// The game state as one JSON object, for scripts' "report" steps, the autoplay and bug reports: the
/// frame, the progression state, the level count, each crowd in play (with its counter badge's
/// rectangle while it shows, and whether it is on the screen), the enemy groups left and the markers
/// at the screen's edge.
/// </summary>
public static class BattleReport
{
    public static string Describe(Runtime runtime)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("frame", runtime.Time.FrameCount);
            json.WriteString("progress", ProgressionState.Of(runtime).currentProgress.ToString());
            // Looked up, not made: the report must not create a manager the scenes do not have.
            if (runtime.FindFirst<DataManager>() is { } data) json.WriteNumber("level", data.Progress.LevelCount);
            // The level scene on screen: a generated one's name says so and carries its seed.
            if (runtime.FindFirst<Managers.Level.LevelManager>() is { PlayedScene: { } scene } played)
            {
                json.WriteString("scene", scene);
                if (played.IsReplay) json.WriteNumber("replaying", played.PlayedLevel);
            }
            json.WriteStartArray("crowds");
            foreach (var crowd in runtime.FindAll<PlayerHandler>())
            {
                json.WriteStartObject();
                json.WriteString("name", crowd.Name);
                json.WriteString("type", (crowd.GetComponent<Combat>()?.type ?? CharacterType.Player).ToString());
                json.WriteNumber("count", crowd.PlayerCount);
                json.WriteBoolean("inBattle", crowd.InBattle);
                var spot = crowd.GetComponentInChildren<PlayerDetector>(includeInactive: true)?.Placement.Position ?? crowd.Placement.Position;
                json.WriteBoolean("onScreen", UI.Markers.EdgeMarkerBoard.IsOnScreen(runtime, spot));
                if (crowd.GetComponentInChildren<CharacterCounter>() is { IsShown: true } counter)
                {
                    // Where the badge is drawn, in pixels of the reference screen: left, top, width, height.
                    var box = counter.Box;
                    json.WriteStartArray("counter");
                    foreach (float v in (ReadOnlySpan<float>)[box.X, box.Y, box.W, box.H]) json.WriteNumberValue(MathF.Round(v, 1));
                    json.WriteEndArray();
                }
                json.WriteEndObject();
            }
            json.WriteEndArray();
            int left = 0;
            foreach (var enemies in runtime.FindAll<EnemyParent>()) left += enemies.enemyGroupCount;
            json.WriteNumber("enemyGroupsLeft", left);
            // The markers at the screen's edge, each at its pill's middle in reference pixels.
            json.WriteStartArray("pointers");
            foreach (var (target, at) in UI.Markers.EdgeMarkerBoard.Of(runtime).Pointers)
            {
                json.WriteStartObject();
                json.WriteString("target", target);
                json.WriteStartArray("at");
                json.WriteNumberValue(MathF.Round(at.X, 1));
                json.WriteNumberValue(MathF.Round(at.Y, 1));
                json.WriteEndArray();
                json.WriteEndObject();
            }
            json.WriteEndArray();
            var menus = UI.Menus.MenuState.Of(runtime);
            json.WriteString("menu", menus.SettingsOpen ? "settings" : menus.PauseOpen ? "pause" : menus.MapOpen ? "map" : "none");
            json.WriteNumber("timeScale", runtime.Time.TimeScale);
            json.WriteBoolean("muted", Throng.Engine.Storage.UserSettings.Of(runtime).Muted);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
