using Throng.Engine.Core;

namespace Events;

/// <summary>The hub of one crowd, on its root object: deaths, battles won and lost, enemies detected.</summary>
public class CharacterEvents : Component
{
    // Listeners belong to this crowd's own components; a copy of the crowd starts with none.
    [RuntimeOnly] public Action? OnEnemyDetectAction;
    [RuntimeOnly] public Action? OnBattleLossAction;
    [RuntimeOnly] public Action? OnCharacterDeathAction;
    [RuntimeOnly] public Action<int>? OnBattleWinAction;

    public void OnEnemyDetect() => OnEnemyDetectAction?.Invoke();

    public void OnBattleLoss() => OnBattleLossAction?.Invoke();

    public void OnCharacterDeath() => OnCharacterDeathAction?.Invoke();

    public void OnBattleWin(int count) => OnBattleWinAction?.Invoke(count);
}
