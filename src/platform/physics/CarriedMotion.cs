using System.Numerics;

namespace DigRace.Platform.Physics;

/// <summary>The motion a body had in its old piece, handed on to the piece it joins when pieces are rebuilt.</summary>
internal readonly record struct CarriedMotion(Vector3 Velocity, Vector3 AngularVelocity);
