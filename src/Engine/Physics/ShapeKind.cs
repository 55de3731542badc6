namespace Metroguard.Engine;

/// <summary>The primitive a collider is made of, for the physics world and for navigation baking.</summary>
internal enum ShapeKind : byte { Box, Sphere, Capsule }
