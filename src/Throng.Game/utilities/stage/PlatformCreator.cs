using Throng.Engine.Core;

namespace Utilities.Stage;

/// <summary>A marker component of level platforms; it has no fields and does nothing.</summary>
public class PlatformCreator : Component;
