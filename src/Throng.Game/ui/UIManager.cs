using Throng.Engine.Core;

namespace UI;

/// <summary>The screen manager. Registers itself when created; a later one replaces an earlier one.</summary>
public class UIManager : Component
{
    public static UIManager? Instance { get; internal set; }

    protected override void OnCreate() => Instance = this;
}
