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

        // Colliders of the object in reach now touching the zone: a prop may carry a solid box and a trigger.
        private int touching;

        protected override void OnTriggerEnter(Collider other)
        {
            var obj = other.SceneObject;
            if (BeGrabable is not null && ReferenceEquals(obj, BeGrabable))
            {
                touching++;
                return;
            }
            var tag = obj.GetComponent<ArticalTag>();
            if (tag is null || !tag.isGrabable) return;
            BeGrabable = obj;
            touching = 1;
            EventCenter.Broadcast(EventCentType.COUCH, true);
            Log.Info("SADADS");
            Log.Info("AAA");
        }

        protected override void OnTriggerExit(Collider other)
        {
            if (BeGrabable is null || !ReferenceEquals(other.SceneObject, BeGrabable)) return;
            if (--touching > 0) return;
            BeGrabable = null;
            EventCenter.Broadcast(EventCentType.COUCH, false);
        }

        protected override void OnDisable()
        {
            BeGrabable = null;
            touching = 0;
        }
    }
}
