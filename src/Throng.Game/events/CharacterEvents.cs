using Throng.Engine.Core;

namespace Events;

/// <summary>The hub of one crowd, on its root object: deaths, battles won and lost, enemies detected.</summary>
public class CharacterEvents : Component
{
    // Listeners belong to this crowd's own components; a copy of the crowd starts with none (the
    // channels are made with each component and never copied).
    public readonly EventChannel EnemyDetect = new();
    public readonly EventChannel BattleLoss = new();
    public readonly EventChannel CharacterDeath = new();
    public readonly EventChannel<int> BattleWin = new();

    public Action? OnEnemyDetectAction { get => EnemyDetect.Listeners; set => EnemyDetect.Listeners = value; }
    public Action? OnBattleLossAction { get => BattleLoss.Listeners; set => BattleLoss.Listeners = value; }
    public Action? OnCharacterDeathAction { get => CharacterDeath.Listeners; set => CharacterDeath.Listeners = value; }
    public Action<int>? OnBattleWinAction { get => BattleWin.Listeners; set => BattleWin.Listeners = value; }

    public void OnEnemyDetect() => EnemyDetect.Raise();

    public void OnBattleLoss() => BattleLoss.Raise();

    public void OnCharacterDeath() => CharacterDeath.Raise();

    public void OnBattleWin(int count) => BattleWin.Raise(count);
}
