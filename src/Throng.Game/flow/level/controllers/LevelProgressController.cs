using Throng.Engine.Core;

namespace Managers.Level.Controllers;

/// <summary>Placeholder component kept for scene data; it has no fields and does nothing.</summary>
public class LevelProgressController : Component
{
}
