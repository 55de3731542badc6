/*
 * Gathers the parts of all variants into one flat list on start, then draws a random index and
 * hands it to ChangeSkins. That method can also be called later, since it works from the same
 * list, which OnStart must have filled first.
 */
using Metroguard.Engine;

namespace Modularity
{
    /// <summary>Shows one randomly picked model variant of a pedestrian or soldier and hides the rest.</summary>
    public sealed class ChangeSkin : Behaviour
    {
        public enum ModelType
        {
            NPC = 0,
            SOLDIER = 1,
        }

        [Serializable]
        public sealed class SkinModelChange
        {
            public string name = "";
            public ModelType modelType;
            public List<SceneObject?> _model = new();
            public int index;
        }

        public SkinModelChange?[] skinModelChange = [];
        public List<SceneObject> models = new();

        protected override void OnStart()
        {
            models.Clear();
            foreach (var v in skinModelChange)
            {
                // Unfilled entries add nothing here but keep their index, so the random pick can
                // land on one and show no part.
                if (v?._model is null) continue;
                foreach (var part in v._model)
                    if (part is not null && part.IsAlive) models.Add(part);
            }
            if (skinModelChange.Length > 0) ChangeSkins(Rand.Range(0, skinModelChange.Length));
        }

        /// <summary>Shows variant <paramref name="index"/> only; −1 (or no such variant) hides them all.</summary>
        public void ChangeSkins(int index)
        {
            // Hiding comes first, so a part shared by two variants ends up visible when either is
            // chosen.
            foreach (var part in models)
                if (part.IsAlive) part.SetActive(false);
            if (index < 0 || index >= skinModelChange.Length || skinModelChange[index]?._model is not { } parts) return;
            foreach (var part in parts)
                if (part is not null && part.IsAlive) part.SetActive(true);
        }
    }
}
