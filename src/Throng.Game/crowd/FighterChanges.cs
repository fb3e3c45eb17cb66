using Throng.Engine.Core;

namespace Characters.Handler;

/// <summary>
/// Counts the changes of the fighters' states that the crowds' views filter by (dead or not, patrol
/// step finished or not), one count per runtime: a view's census stays good while the count stands.
/// </summary>
internal sealed class FighterChanges
{
    public long Value;

    public static FighterChanges Of(Runtime runtime) => runtime.GetOrAddService(static _ => new FighterChanges());
}
