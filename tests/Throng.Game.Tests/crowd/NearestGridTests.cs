using System.Numerics;
using Characters.Base;
using Characters.Handler;
using Throng.Engine.Core;
using Throng.Game.Tests.Support;

namespace Throng.Game.Tests.Crowd;

public sealed class NearestGridTests : GameTest
{
    // What the cells must agree with: the nearest living entry by squared distance, the earlier on equal distances.
    private static int Walk(Vector3 from, Vector3[] points, Character[] fighters, int count)
    {
        int best = -1;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < count; i++)
        {
            float d = Vector3.DistanceSquared(from, points[i]);
            if (d < bestDistance && !fighters[i].IsDead) (best, bestDistance) = (i, d);
        }
        return best;
    }

    private Character[] Fighters(int count)
    {
        var fighters = new Character[count];
        for (int i = 0; i < count; i++) fighters[i] = new SceneObject("F" + i).AddComponent<Character>();
        return fighters;
    }

    public static TheoryData<string, int, float> Layouts => new()
    {
        // Whole-number spots on a small patch: many exact ties, and several fighters on one spot.
        { "ties", 400, 6f },
        { "spread", 1000, 80f },
        { "small crowd", 20, 10f },
        // A thin line: cells far longer than wide.
        { "line", 300, 200f },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void TheCellsFindTheSameFighterAsAWalkOfTheList(string layout, int count, float span)
    {
        var random = new Random(count);
        var fighters = Fighters(count);
        var points = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            float x = (float)(random.NextDouble() * span), z = layout == "line" ? 1f : (float)(random.NextDouble() * span);
            float y = (float)random.NextDouble();
            points[i] = layout == "ties" ? new Vector3(MathF.Round(x), 0f, MathF.Round(z)) : new Vector3(x, y, z);
            fighters[i].IsDead = random.Next(5) == 0;
        }
        var grid = new NearestGrid();
        grid.Build(points, fighters, count);

        for (int q = 0; q < 500; q++)
        {
            // Looks from inside the crowd and from well outside it on every side.
            var from = new Vector3((float)(random.NextDouble() * 3 - 1) * span, (float)random.NextDouble() * 3, (float)(random.NextDouble() * 3 - 1) * span);
            // Half-way between whole-number spots: two or four spots in different cells are as near.
            if (layout == "ties") from = new Vector3(MathF.Round(from.X) + 0.5f, 0f, MathF.Round(from.Z) + (q % 2 == 0 ? 0.5f : 0f));
            Assert.Equal(Walk(from, points, fighters, count), grid.Nearest(from));
        }
    }

    [Fact]
    public void AllDead_OrAPointNotFinite_GivesWhatTheWalkGives()
    {
        var fighters = Fighters(100);
        var points = new Vector3[100];
        for (int i = 0; i < 100; i++) points[i] = new Vector3(i % 10, 0, i / 10);
        var grid = new NearestGrid();
        foreach (var f in fighters) f.IsDead = true;
        grid.Build(points, fighters, 100);
        Assert.Equal(-1, grid.Nearest(new Vector3(3, 0, 3)));

        foreach (var f in fighters) f.IsDead = false;
        points[42] = new Vector3(float.NaN, 0, 0);
        points[7] = new Vector3(float.PositiveInfinity, 0, 0);
        grid.Build(points, fighters, 100);
        foreach (var from in new[] { new Vector3(2.5f, 0, 4.5f), new Vector3(-50, 0, 200), new Vector3(float.NaN, 0, 0) })
            Assert.Equal(Walk(from, points, fighters, 100), grid.Nearest(from));
    }
}
