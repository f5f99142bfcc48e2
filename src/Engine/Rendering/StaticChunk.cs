using System.Numerics;

namespace Dezar.Engine.Rendering;

/// <summary>
/// A run of a static batch's shown triangles that lie in one cube of space (and, in a <see cref="StoreyBatch"/>, one
/// room of its floor plan, −1 for none): its place in the index list and the sphere around its vertices, so that a
/// frame can leave out what the view does not reach.
/// </summary>
public readonly record struct StaticChunk(int FirstIndex, int IndexCount, Vector3 Center, float Radius, int Room = -1);
