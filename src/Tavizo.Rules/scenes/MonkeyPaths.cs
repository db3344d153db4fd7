using System.Numerics;
using Tavizo.Content;

namespace Tavizo.Scenes;

/// <summary>
/// Where each frame of the eight monkey frame sets stands in the field, and which pose it shows.
/// Monkeys start on the ground beside a trunk, climb it, swing across to the next tree where the
/// pattern crosses, and arrive at the deck's edge beside the pile.
/// </summary>
public static class MonkeyPaths
{
    /// <summary>Trunk centres of the three trees.</summary>
    public static readonly float[] TreeX = { -2.55f, 0.04f, 2.62f };

    public const float GroundY = -2.46f;
    public const float ArrivalY = 0.05f;
    public const float TrunkOffset = 0.42f;

    /// <summary>One frame: centre, mirrored (true when the monkey faces right), and pose.</summary>
    public readonly record struct Frame(Vector2 Position, bool FacingRight, MonkeyPose Pose);

    /// <summary>The side of a trunk a monkey climbs on: +1 right of it (facing left, towards the trunk), −1 left.</summary>
    private static Vector2 OnTrunk(int tree, int side, float y) => new(TreeX[tree - 1] + side * TrunkOffset, y);

    /// <summary>The straight path up tree <paramref name="tree"/> on the given side: five climbing frames,
    /// then the steal and the hit frames.</summary>
    public static Frame[] Straight(int tree, int side)
    {
        float x = TreeX[tree - 1];
        bool right = side < 0;
        return new[]
        {
            new Frame(new Vector2(x + side * 0.95f, GroundY), right, MonkeyPose.ClimbA),
            new Frame(OnTrunk(tree, side, -1.85f), right, MonkeyPose.ClimbB),
            new Frame(OnTrunk(tree, side, -1.22f), right, MonkeyPose.ClimbA),
            new Frame(OnTrunk(tree, side, -0.6f), right, MonkeyPose.ClimbB),
            new Frame(new Vector2(x + side * 0.6f, ArrivalY), right, MonkeyPose.Reach),
            new Frame(new Vector2(x + side * 0.6f, ArrivalY + 0.3f), right, MonkeyPose.Steal),
            new Frame(new Vector2(x + side * 0.68f, ArrivalY - 0.1f), right, MonkeyPose.Hit),
        };
    }

    /// <summary>
    /// A crossing pattern over the trees in order, with the number of frames on each tree; a crossing frame
    /// lies between two trees. The last tree's frames end at the arrival frame; the steal and hit frames follow.
    /// </summary>
    public static Frame[] Cross(int[] trees, int[] framesOnTree)
    {
        int arrival = framesOnTree.Sum() + trees.Length - 2; // frames on trees plus crossings, minus one for index
        var frames = new List<Frame>();
        float Height(int k) => GroundY + (ArrivalY - GroundY) * k / arrival;
        for (int t = 0; t < trees.Length; t++)
        {
            int tree = trees[t];
            int fromDir = t > 0 ? Math.Sign(trees[t - 1] - tree) : 0;          // where it came from: +1 right, −1 left
            int toDir = t + 1 < trees.Length ? Math.Sign(trees[t + 1] - tree) : 0;
            for (int i = 0; i < framesOnTree[t]; i++)
            {
                int k = frames.Count;
                bool last = t == trees.Length - 1 && i == framesOnTree[t] - 1;
                // Climb on the side it arrived from; leave from the side of the next tree.
                int side = i == 0 && fromDir != 0 ? fromDir : toDir != 0 ? toDir : fromDir;
                if (t == 0 && i == 0)
                    frames.Add(new Frame(new Vector2(TreeX[tree - 1] + side * 0.95f, GroundY), side < 0, MonkeyPose.ClimbA));
                else if (last)
                    frames.Add(new Frame(new Vector2(TreeX[tree - 1] + side * 0.6f, ArrivalY), side < 0, MonkeyPose.Reach));
                else
                    frames.Add(new Frame(OnTrunk(tree, side, Height(k)), side < 0, k % 2 == 0 ? MonkeyPose.ClimbA : MonkeyPose.ClimbB));
            }
            if (toDir != 0)
            {
                int k = frames.Count;
                float midX = (TreeX[tree - 1] + TreeX[trees[t + 1] - 1]) / 2;
                frames.Add(new Frame(new Vector2(midX, Height(k) + 0.45f), toDir > 0, MonkeyPose.Swing));
            }
        }
        var arrive = frames[^1];
        float s = arrive.FacingRight ? -1 : 1;
        frames.Add(new Frame(arrive.Position + new Vector2(0, 0.3f), arrive.FacingRight, MonkeyPose.Steal));
        frames.Add(new Frame(arrive.Position + new Vector2(s * 0.08f, -0.1f), arrive.FacingRight, MonkeyPose.Hit));
        return frames.ToArray();
    }

    // The five crossing patterns: trees in order and frames on each tree.
    public static Frame[] PatternA => Cross(new[] { 2, 1 }, new[] { 3, 3 });       // 9 frames, arrival 6
    public static Frame[] PatternB => Cross(new[] { 3, 2, 1 }, new[] { 3, 2, 3 }); // 12 frames, arrival 9
    public static Frame[] PatternC => Cross(new[] { 1, 2 }, new[] { 3, 3 });       // 9 frames, arrival 6
    public static Frame[] PatternD => Cross(new[] { 3, 2 }, new[] { 3, 4 });       // 10 frames, arrival 7
    public static Frame[] PatternE => Cross(new[] { 2, 3 }, new[] { 2, 3 });       // 8 frames, arrival 5

    /// <summary>The sprites of the seven straight frames, in order.</summary>
    public static readonly MonkeyPose[] StraightPoses =
    {
        MonkeyPose.ClimbA, MonkeyPose.ClimbB, MonkeyPose.ClimbA, MonkeyPose.ClimbB, MonkeyPose.Reach, MonkeyPose.Steal, MonkeyPose.Hit,
    };
}
