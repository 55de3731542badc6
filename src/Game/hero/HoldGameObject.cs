using Metroguard.Engine;

namespace Modularity
{
    /// <summary>
    /// The strong man's grab zone, a trigger in front of the hero: remembers the grabbable object in
    /// reach and tells the HUD (<see cref="EventCentType.COUCH"/>) when one comes into or leaves reach.
    /// </summary>
    public sealed class HoldGameObject : Behaviour
    {
        public SceneObject? BeGrabable;
        public SceneObject? HasGrabable;

        protected override void OnTriggerEnter(Collider other)
        {
            var tag = other.SceneObject.GetComponent<ArticalTag>();
            if (tag is null || !tag.isGrabable) return;
            BeGrabable = other.SceneObject;
            EventCenter.Broadcast(EventCentType.COUCH, true);
            Log.Info("SADADS");
            Log.Info("AAA");
        }

        protected override void OnTriggerExit(Collider other)
        {
            if (BeGrabable is null || !ReferenceEquals(other.SceneObject, BeGrabable)) return;
            BeGrabable = null;
            EventCenter.Broadcast(EventCentType.COUCH, false);
        }
    }
}
