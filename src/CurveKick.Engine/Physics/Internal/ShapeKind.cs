/*
 * Selects the formulas in ShapeDims and the shape Collider.CreateProxy builds; their default
 * branches handle Capsule.
 */
namespace CurveKick.Engine.Physics.Internal;

internal enum ShapeKind { Sphere, Box, Capsule }
