/*
 * Holds the hand-made road layouts as static data: each one is a loop of points, a list of
 * features, a theme and a seed. P turns flat number lists into points, All gathers the layouts,
 * and OfTheme filters that list. The last point does not repeat the first, as the loop closes by
 * itself. In each layout the features are listed in lap order, beginning with a crossing and
 * including two ramps.
 */
using System.Numerics;

namespace Vintrel.Gameplay.Dravik;

/// <summary>What stands on a road at one place: a ramp across it, an obstacle in some lanes, or a side street.</summary>
public enum RoadFeatureKind { Ramp, Barrier, Cones, Crates, Crossing }

/// <summary>A feature at <see cref="Percent"/> of the lap, <see cref="Lateral"/> units right of the centre line.</summary>
public readonly record struct RoadFeature(RoadFeatureKind Kind, float Percent, float Lateral = 0f, float Width = 6f);

/// <summary>One map variant: the closed centre line of its road (XZ plane, first point is the start) and its features.</summary>
public sealed record TrackLayout(string Name, MapType Theme, Vector2[] Points, RoadFeature[] Features, int Seed);

/// <summary>The eight road layouts, two per theme. Every loop starts on a straight heading +Z.</summary>
public static class TrackLayouts
{
    /// <summary>
    /// Reads the numbers as x, z pairs: P(0, 0, 0, 90) gives (0, 0) and (0, 90). An odd number at
    /// the end would be dropped silently, since the length is halved as an integer.
    /// </summary>
    private static Vector2[] P(params float[] xz)
    {
        var pts = new Vector2[xz.Length / 2];
        for (var i = 0; i < pts.Length; i++) pts[i] = new Vector2(xz[2 * i], xz[2 * i + 1]);
        return pts;
    }

    /// <summary>
    /// Percent is a fraction of the lap, not a value up to 100: the cones at 0.22 stand 22% of the
    /// way round, 5 units left of the centre line because Lateral is negative. Crossings and ramps
    /// leave out Lateral and Width and so get the defaults, 0 and 6.
    /// </summary>
    public static readonly TrackLayout CityDowntown = new("Downtown", MapType.City,
        P(0, 0, 0, 90, 10, 160, 60, 200, 140, 205, 200, 170, 215, 100, 190, 40, 200, -30, 170, -90, 100, -110, 40, -95, 5, -60),
        new RoadFeature[]
        {
            new(RoadFeatureKind.Crossing, 0.09f),
            new(RoadFeatureKind.Cones, 0.22f, -5f, 6f),
            new(RoadFeatureKind.Ramp, 0.34f),
            new(RoadFeatureKind.Barrier, 0.47f, 5f, 6f),
            new(RoadFeatureKind.Crates, 0.63f, -2f, 5f),
            new(RoadFeatureKind.Ramp, 0.78f),
            new(RoadFeatureKind.Barrier, 0.9f, -5f, 6f),
        }, 11);

    /// <summary>
    /// After its straight this loop bends towards negative X, where Downtown bends towards positive
    /// X.
    /// </summary>
    public static readonly TrackLayout CityHarbour = new("Harbour", MapType.City,
        P(0, 0, 0, 100, -30, 170, -100, 190, -160, 150, -170, 80, -120, 40, -60, 20, -70, -50, -120, -100, -90, -160, -20, -170, 10, -100),
        new RoadFeature[]
        {
            new(RoadFeatureKind.Crossing, 0.08f),
            new(RoadFeatureKind.Barrier, 0.2f, 5f, 6f),
            new(RoadFeatureKind.Ramp, 0.32f),
            new(RoadFeatureKind.Cones, 0.5f, -4f, 7f),
            new(RoadFeatureKind.Ramp, 0.66f),
            new(RoadFeatureKind.Crates, 0.8f, 4f, 6f),
        }, 12);

    /// <summary>
    /// The cones at 0.82 have a Lateral of 0, so they stand on the centre line and not to one side.
    /// </summary>
    public static readonly TrackLayout DesertCanyon = new("Canyon", MapType.Desert,
        P(0, 0, 0, 110, 30, 190, 110, 230, 200, 220, 260, 160, 250, 80, 200, 40, 230, -30, 210, -110, 130, -150, 50, -130, 10, -70),
        new RoadFeature[]
        {
            new(RoadFeatureKind.Crossing, 0.07f),
            new(RoadFeatureKind.Ramp, 0.2f),
            new(RoadFeatureKind.Crates, 0.36f, 5f, 6f),
            new(RoadFeatureKind.Barrier, 0.5f, -5f, 6f),
            new(RoadFeatureKind.Ramp, 0.64f),
            new(RoadFeatureKind.Cones, 0.82f, 0f, 5f),
        }, 21);

    /// <summary>
    /// Eleven points instead of Canyon's thirteen, again bending towards negative X. When moving
    /// points, keep the first two on x = 0 with z rising, so that the start still heads +Z.
    /// </summary>
    public static readonly TrackLayout DesertMesa = new("Mesa", MapType.Desert,
        P(0, 0, 0, 110, -20, 180, -90, 220, -170, 200, -210, 130, -180, 60, -200, -20, -160, -100, -80, -130, -20, -100),
        new RoadFeature[]
        {
            new(RoadFeatureKind.Crossing, 0.08f),
            new(RoadFeatureKind.Cones, 0.25f, 5f, 6f),
            new(RoadFeatureKind.Ramp, 0.4f),
            new(RoadFeatureKind.Barrier, 0.55f, -4f, 7f),
            new(RoadFeatureKind.Ramp, 0.72f),
            new(RoadFeatureKind.Crates, 0.88f, 4f, 6f),
        }, 22);

    /// <summary>
    /// Features sit at fractions of the lap, so changing a point alters the lap's length and moves
    /// them along the road too.
    /// </summary>
    public static readonly TrackLayout ArcticGlacier = new("Glacier", MapType.Arctic,
        P(0, 0, 0, 100, 40, 170, 120, 180, 160, 120, 130, 60, 150, 0, 200, -50, 170, -120, 90, -140, 30, -100),
        new RoadFeature[]
        {
            new(RoadFeatureKind.Crossing, 0.09f),
            new(RoadFeatureKind.Ramp, 0.27f),
            new(RoadFeatureKind.Barrier, 0.42f, 5f, 6f),
            new(RoadFeatureKind.Crates, 0.58f, -4f, 6f),
            new(RoadFeatureKind.Ramp, 0.74f),
            new(RoadFeatureKind.Cones, 0.9f, 5f, 6f),
        }, 31);

    /// <summary>
    /// Has the longest opening straight of the set, 130 units between its first two points; its
    /// first feature comes at 0.07.
    /// </summary>
    public static readonly TrackLayout ArcticFjord = new("Fjord", MapType.Arctic,
        P(0, 0, 0, 130, -50, 200, -140, 190, -180, 120, -150, 50, -90, 30, -110, -40, -170, -90, -130, -160, -50, -160, -10, -90),
        new RoadFeature[]
        {
            new(RoadFeatureKind.Crossing, 0.07f),
            new(RoadFeatureKind.Barrier, 0.22f, -5f, 6f),
            new(RoadFeatureKind.Ramp, 0.37f),
            new(RoadFeatureKind.Cones, 0.53f, 4f, 7f),
            new(RoadFeatureKind.Ramp, 0.7f),
            new(RoadFeatureKind.Crates, 0.85f, -4f, 6f),
        }, 32);

    /// <summary>
    /// The barrier at 0.87 is on the centre line. In each layout the last feature comes no later
    /// than 0.9, which leaves the run up to the start free of them.
    /// </summary>
    public static readonly TrackLayout IslandLagoon = new("Lagoon", MapType.Island,
        P(0, 0, 0, 100, 30, 170, 100, 200, 170, 170, 190, 100, 160, 30, 170, -50, 120, -110, 50, -110, 10, -60),
        new RoadFeature[]
        {
            new(RoadFeatureKind.Crossing, 0.1f),
            new(RoadFeatureKind.Cones, 0.26f, -5f, 6f),
            new(RoadFeatureKind.Ramp, 0.4f),
            new(RoadFeatureKind.Crates, 0.56f, 5f, 6f),
            new(RoadFeatureKind.Ramp, 0.72f),
            new(RoadFeatureKind.Barrier, 0.87f, 0f, 5f),
        }, 41);

    /// <summary>
    /// Like Lagoon this loop bends towards positive X, so the island pair differs in outline and
    /// not in its first turn.
    /// </summary>
    public static readonly TrackLayout IslandReef = new("Reef", MapType.Island,
        P(0, 0, 0, 120, 50, 180, 130, 170, 150, 100, 100, 60, 90, 0, 140, -50, 110, -120, 40, -130, 5, -70),
        new RoadFeature[]
        {
            new(RoadFeatureKind.Crossing, 0.09f),
            new(RoadFeatureKind.Ramp, 0.24f),
            new(RoadFeatureKind.Barrier, 0.4f, -5f, 6f),
            new(RoadFeatureKind.Cones, 0.57f, 5f, 6f),
            new(RoadFeatureKind.Ramp, 0.73f),
            new(RoadFeatureKind.Crates, 0.88f, -3f, 6f),
        }, 42);

    /// <summary>
    /// Must stay below the layouts: static fields are initialised in the order they are written, so
    /// placed higher up this array would be filled with nulls. A new layout has to be added here as
    /// well, or OfTheme will not find it.
    /// </summary>
    public static readonly IReadOnlyList<TrackLayout> All = new[]
    {
        CityDowntown, CityHarbour, DesertCanyon, DesertMesa, ArcticGlacier, ArcticFjord, IslandLagoon, IslandReef,
    };

    /// <summary>
    /// Evaluated lazily, so each enumeration filters the list again; the results keep the order of
    /// All, and a theme without layouts gives an empty sequence.
    /// </summary>
    public static IEnumerable<TrackLayout> OfTheme(MapType theme) => All.Where(l => l.Theme == theme);
}
