using System.Numerics;
using Busway.Engine.Assets;

namespace Busway.Content.Procedural;

/// <summary>
/// Paper confetti for the finish: small two-sided pieces in the party colours, either one
/// mesh per piece (for an effect that throws them one by one) or a whole cloud in one mesh.
/// </summary>
public static class Confetti
{
    /// <summary>One piece per colour, shapes taking turns: strip, square, triangle, curl. Centred, a few centimetres across.</summary>
    public static IReadOnlyList<MeshData> Pieces()
    {
        var list = new List<MeshData>();
        for (var i = 0; i < Palette.Confetti.Length; i++)
        {
            var b = new MeshBuilder();
            Piece(b, i % 4, Palette.Confetti[i]);
            list.Add(b.Build($"Confetti.{i}"));
        }
        return list;
    }

    /// <summary>
    /// <paramref name="count"/> pieces scattered through a cylinder of <paramref name="radius"/>
    /// and <paramref name="height"/> above the origin, turned every way, seeded.
    /// </summary>
    public static MeshData Cloud(string name, int count, float radius, float height, ulong seed)
    {
        var rng = new Rng(seed);
        var b = new MeshBuilder();
        for (var i = 0; i < count; i++)
        {
            var angle = rng.Range(0f, MathF.Tau);
            var r = radius * MathF.Sqrt(rng.NextFloat());
            var at = new Vector3(MathF.Cos(angle) * r, rng.Range(0f, height), MathF.Sin(angle) * r);
            var turn = Quaternion.CreateFromYawPitchRoll(rng.Range(0f, MathF.Tau), rng.Range(0f, MathF.Tau), rng.Range(0f, MathF.Tau));
            using (b.Push(Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(at)))
                Piece(b, rng.Range(0, 4), Palette.Confetti[rng.Range(0, Palette.Confetti.Length)]);
        }
        return b.Build(name);
    }

    private static void Piece(MeshBuilder b, int shape, Color32 colour)
    {
        var back = Palette.Shade(colour, 0.8f);
        switch (shape)
        {
            case 0:
                b.AddDoubleSidedQuad(new Vector3(-0.02f, -0.045f, 0), new Vector3(0.02f, -0.045f, 0), new Vector3(0.02f, 0.045f, 0), new Vector3(-0.02f, 0.045f, 0), colour, back);
                break;
            case 1:
                b.AddDoubleSidedQuad(new Vector3(-0.03f, -0.03f, 0), new Vector3(0.03f, -0.03f, 0), new Vector3(0.03f, 0.03f, 0), new Vector3(-0.03f, 0.03f, 0), colour, back);
                break;
            case 2:
                b.AddTriangle(new Vector3(-0.035f, -0.03f, 0), new Vector3(0.035f, -0.03f, 0), new Vector3(0, 0.035f, 0), colour);
                b.AddTriangle(new Vector3(-0.035f, -0.03f, 0), new Vector3(0, 0.035f, 0), new Vector3(0.035f, -0.03f, 0), back);
                break;
            default:
                // A curled strip: three panels bending round.
                for (var k = 0; k < 3; k++)
                {
                    var a0 = k * 0.7f;
                    var a1 = a0 + 0.7f;
                    Vector3 P(float a, float y) => new(MathF.Sin(a) * 0.03f, y, MathF.Cos(a) * 0.03f - 0.03f);
                    b.AddDoubleSidedQuad(P(a0, -0.012f), P(a1, -0.012f), P(a1, 0.012f), P(a0, 0.012f), colour, back);
                }
                break;
        }
    }
}
