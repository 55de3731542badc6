using Metroguard.Engine;

namespace Modularity
{
    /// <summary>Gives the mesh one randomly picked material of <see cref="materialsChange"/>.</summary>
    public sealed class ChangeMaterial : Behaviour
    {
        public Material?[] materialsChange = [];

        protected override void OnStart()
        {
            if (materialsChange.Length == 0 || SceneObject.GetComponent<MeshRenderer>() is not { } mr) return;
            // Shared: the renderer copies it on its first edit. An empty slot leaves the authored material.
            if (materialsChange[Rand.Range(0, materialsChange.Length)] is { } m) mr.SharedMaterial = m;
        }
    }
}
