using Utilities.Debug.Base;

namespace Utilities.Debug;

/// <summary>Sets the marker colour and matrix like its siblings but draws no shape of its own.</summary>
public class GizmoWireSphere : GizmoBase;
