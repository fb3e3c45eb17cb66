using System.Text;
using System.Text.Json;
using Characters.Handler;
using Events;
using Managers.Data;
using Throng.Engine.Core;

namespace Characters.Battle;

/// <summary>
/// The game state as one JSON object, for scripts' "report" steps, the autoplay and bug reports: the
/// frame, the progression state, the level count, each crowd in play and the enemy groups left.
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
            json.WriteString("progress", ProgressionEvents.currentProgress.ToString());
            // Looked up, not made: the report must not create a manager the scenes do not have.
            if (runtime.FindFirst<DataManager>() is { } data) json.WriteNumber("level", data.Progress.LevelCount);
            json.WriteStartArray("crowds");
            foreach (var crowd in runtime.FindAll<PlayerHandler>())
            {
                json.WriteStartObject();
                json.WriteString("name", crowd.Name);
                json.WriteString("type", (crowd.GetComponent<Combat>()?.type ?? CharacterType.Player).ToString());
                json.WriteNumber("count", crowd.PlayerCount);
                json.WriteBoolean("inBattle", crowd.InBattle);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            int left = 0;
            foreach (var enemies in runtime.FindAll<EnemyParent>()) left += enemies.enemyGroupCount;
            json.WriteNumber("enemyGroupsLeft", left);
            var menus = UI.Menus.MenuState.Of(runtime);
            json.WriteString("menu", menus.SettingsOpen ? "settings" : menus.PauseOpen ? "pause" : "none");
            json.WriteNumber("timeScale", runtime.Time.TimeScale);
            json.WriteBoolean("muted", Throng.Engine.Storage.UserSettings.Of(runtime).Muted);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
