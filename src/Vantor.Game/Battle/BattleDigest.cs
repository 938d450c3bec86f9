using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Vantor.Platform;

namespace Vantor.Game.Battle;

/// <summary>
/// A fingerprint of the simulation: every physics body in play (position, rotation, velocity, angular velocity, in the
/// order of the node tree), every unit's hit points, and the battle's score, combo, kills, clock, wave and time
/// scale. Floats go in by their exact bits, so two runs have the same digest only when they agree bit for bit.
/// Engine clocks that keep running across battles (frame count, real time) stay out: a battle played again after
/// a scene reload has the digest of its first playing.
/// </summary>
public static class BattleDigest
{
    /// <summary>SHA-256 of <see cref="Lines"/>, as 64 lower-case hex digits.</summary>
    public static string Compute(Engine engine)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var line in Lines(engine))
        {
            hash.AppendData(Encoding.UTF8.GetBytes(line));
            hash.AppendData("\n"u8);
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    /// <summary>What the digest covers, one line per item with the exact float bits in hex (the readable value
    /// beside them), so two runs that differ can be compared line by line.</summary>
    public static IReadOnlyList<string> Lines(Engine engine)
    {
        var lines = new List<string>();
        var previous = Engine.HasCurrent ? Engine.Current : null;
        engine.MakeCurrent();
        try
        {
            foreach (var body in Node.FindAll<Body>(includeInactive: true))
            {
                // Copies waiting in the node pool are out of play.
                if (body.Node.IsParked) continue;
                var p = body.Position;
                var v = body.Velocity;
                lines.Add(Line("body", body.Node.Name, body.IsSimulated ? 1 : 0,
                    p.X, p.Y, body.Node.EulerAngles.Z, v.X, v.Y, body.AngularVelocity));
            }
            foreach (var unit in Node.FindAll<Attackable>(includeInactive: true))
                if (!unit.Node.IsParked) lines.Add(Line("unit", unit.Node.Name, unit.hp, unit.isAlive ? 1 : 0));
            var gc = GameController.instance;
            if (gc != null)
            {
                lines.Add(Line("battle", gc.stage?.id ?? "", gc.score, gc.combo, gc.kills, gc.wave,
                    (gc.isStarted ? 1 : 0) | (gc.isWon ? 2 : 0) | (gc.continued ? 4 : 0), gc.survivedTime));
            }
            lines.Add(Line("time", "scale", engine.Time.Scale));
        }
        finally
        {
            previous?.MakeCurrent();
        }
        return lines;
    }

    private static string Line(string kind, string name, params object[] values)
    {
        var sb = new StringBuilder(kind).Append(' ').Append(name.Replace(' ', '_'));
        foreach (var value in values)
        {
            sb.Append(' ');
            if (value is float f)
                sb.Append(BitConverter.SingleToInt32Bits(f).ToString("x8", CultureInfo.InvariantCulture))
                  .Append('(').Append(f.ToString("R", CultureInfo.InvariantCulture)).Append(')');
            else
                sb.Append(Convert.ToString(value, CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }
}
