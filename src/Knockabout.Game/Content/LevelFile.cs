using System.Collections.Immutable;
using Knockabout.Game.Flow;

namespace Knockabout.Game.Content;

/// <summary>One level template as its file describes it (<c>data/levels/NAME.json</c>); immutable.</summary>
public sealed record LevelFile(
    string Name,
    SkyBoxType Sky,
    bool IsInstantiatedLevel,
    ImmutableArray<PathPointRecord> Path,
    ImmutableArray<StageRecord> Stages,
    ImmutableArray<ObjectRecord> Objects);

// How a prop reacts to hits: an object's "interactable": { "kind": KIND, ...fields }. The object is
// tagged "Prop" (an absent tag means "Prop"), has at least one collider of its own, and reacts once
// a weapon, a punch or a thrown body touches it. Fields by kind (all optional unless marked):
//
//   Breakable  bursts into pieces once. The object needs a "shape" or "mesh" (its intact model).
//     "pieces": [objects]         the prepared pieces, objects like any other, placed in the prop's
//                                 own space (relative to the prop, not to its parent), hidden until
//                                 the break; without them the model's bounds are cut
//     "split": [nx, ny, nz]       into nx × ny × nz boxes of its colour (default [2, 2, 2], 1..6 each)
//     "explosionForce": 200       push on each piece, backwards along its own forward axis
//     "chunksRotation": 20        spin on each piece
//     "destroyDelay": SECONDS     remove the prop (and its pieces) that long after the break
//     "audioClip": "ObjectBreak"  the ClipType played (e.g. "GlassShatter")
//     "disable": ["Child", ...]   names of the prop's descendants hidden at the break
//   Heavy      tilts and rocks back on every hit. No body, or a kinematic one.
//     "tiltAngle": [x, y, z]      local rotation of the tilt in degrees (default [-12, 0, 0])
//   Light      fixed until its first hit, then a loose body knocked away; weapons can pick it up.
//     "hitForce": 1               impulse per unit of the hit's direction (whose length is the
//                                 hitter's distance). No body, or a dynamic one (loose from the start).
//   Movable    slides once to a set pose. No body, or a kinematic one.
//     "position": [x, y, z]       required: the target local position
//     "rotation": [x, y, z]       target local rotation in degrees (default: its own rotation)
//     "time": 0.5                 seconds the move takes
//   Shark      launched upwards by every hit; weapons can pick it up.  "hitForce": 1 as for Light.
//   Bicycle    launched upwards by every hit; the first hit sheds its children (riders, parts),
//              which fall free.  "hitForce": 1 as for Light. Shark and Bicycle: no kinematic body.
