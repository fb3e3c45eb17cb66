namespace Characters;

/// <summary>The side a fighter or a crowd is on.</summary>
public enum CharacterType
{
    Player = 0,
    Enemy = 1,
}
