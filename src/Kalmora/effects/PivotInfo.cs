using System.Numerics;
using Kalmora.Platform;

namespace Kalmora.EffectSystem;

/// <summary>The node an effect follows, and the offset added to that node's world position.</summary>
public readonly record struct PivotInfo(Node Pivot, Vector3 Offset);
