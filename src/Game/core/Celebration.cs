using System.Numerics;

namespace Glintwhistle.Game.Core;

/// <summary>One moment worth a celebration: what it was and, for a sales point's, where in the city.</summary>
public readonly record struct Celebration(CelebrationKind Kind, Vector3? At);
