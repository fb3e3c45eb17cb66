namespace Managers.Level;

/// <summary>
/// What the player did in a won level: fighters kept at the end, the largest crowd reached, the time
/// from the start tap, the fighters lost to hazards on the way (not in fights), and the stars they earn.
/// </summary>
public readonly record struct LevelResult(int Kept, int Largest, double Seconds, int LostToHazards)
{
    /// <summary>The rule the results card states: fighters lost in fights are the price of winning; those lost to hazards cost stars.</summary>
    public const string Rule = "3 STARS: LOSE UNDER 1 IN 10 TO TRAPS\n2 STARS: UNDER 1 IN 3";

    /// <summary>One to three: three when under a tenth of the fighters the crowd could have kept fell to hazards, two under a third, else one.</summary>
    public int Stars
    {
        get
        {
            int couldKeep = Kept + LostToHazards;
            if (couldKeep <= 0) return 1;
            if (LostToHazards * 10 < couldKeep) return 3;
            if (LostToHazards * 3 < couldKeep) return 2;
            return 1;
        }
    }

    /// <summary>True when this result beats <paramref name="best"/>: more stars, then more fighters kept, then less time.</summary>
    public bool Beats(LevelBest best) =>
        Stars != best.stars ? Stars > best.stars
        : Kept != best.kept ? Kept > best.kept
        : best.seconds <= 0 || Seconds < best.seconds;
}
