namespace Throng.Engine.Physics;

/// <summary>
/// Implemented by components that hear when a collider starts to overlap a trigger volume of their
/// object (or of a collider that belongs to their object's rigid body).
/// </summary>
public interface ITriggerEnterHandler
{
    /// <summary>Trigger-enter step: <paramref name="other"/> is the collider on the other side of the pair.</summary>
    void OnTriggerEnter(Collider other);
}
