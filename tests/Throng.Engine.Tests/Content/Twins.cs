using Throng.Engine.Core;

// Two component types with one simple name: content must name them in full.
namespace Throng.Engine.Tests.Content.Left
{
    public sealed class Twin : Component;
}

namespace Throng.Engine.Tests.Content.Right
{
    public sealed class Twin : Component;
}
