using System.Numerics;
using System.Runtime.CompilerServices;

namespace Knockabout.Platform.Physics;

/// <summary>Up to four contact points of a <see cref="ContactReport"/>, stored inline (index 0 to 3).</summary>
[InlineArray(Capacity)]
public struct ContactPointBuffer
{
    /// <summary>How many points the buffer holds.</summary>
    public const int Capacity = 4;

    private Vector3 _element;
}
