namespace Glintwhistle.Game.Art.Landmarks;

/// <summary>The showroom's ground (x from left to right, z from front to back) the landmark stands beside.</summary>
public readonly record struct LandmarkSite(float Left, float Right, float Front, float Back, float RepairRow);
