using System.Numerics;
using System.Reflection;
using Lanekeep.Engine.Core;

namespace Lanekeep.Game.Tests;

/// <summary>
/// A replay must play out alike on every system, so the game and engine never call the platform's
/// trigonometry (or the quaternion helpers built on it): they use <see cref="GameMath"/>. Sound is
/// left out; it does not feed the battle.
/// </summary>
public class PlatformMathTests
{
    private static readonly HashSet<string> Banned = new(StringComparer.Ordinal)
    {
        "Sin", "Cos", "Tan", "SinCos", "Asin", "Acos", "Atan", "Atan2", "Sinh", "Cosh", "Tanh",
        "Pow", "Exp", "Log", "Log2", "Log10", "Cbrt",
    };

    private static readonly HashSet<string> BannedQuaternion = new(StringComparer.Ordinal)
    {
        nameof(Quaternion.CreateFromYawPitchRoll), nameof(Quaternion.CreateFromAxisAngle), nameof(Quaternion.Slerp),
    };

    /// <summary>The sound code, which may use the platform's maths: it only makes what is heard.</summary>
    private static bool IsSound(Type t) =>
        t.Namespace is "Lanekeep.Game.SoundRecipes"
        || (t.FullName ?? "").Split('+')[0] is "Lanekeep.Engine.Audio.Mixer" or "Lanekeep.Engine.Audio.LoudnessMeter" or "Lanekeep.Engine.Audio.MasterLimiter" or "Lanekeep.Engine.Audio.TruePeak";

    [Fact]
    public void No_gameplay_code_calls_the_platforms_trigonometry()
    {
        var found = new List<string>();
        foreach (var assembly in new[] { typeof(World).Assembly, typeof(Lanekeep.Game.Battle.CreateMob).Assembly })
            foreach (var type in assembly.GetTypes().Where(t => !IsSound(t)))
                foreach (var method in type.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly).Cast<MethodBase>()
                             .Concat(type.GetConstructors(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly)))
                    foreach (var callee in Callees(method))
                        if (IsBanned(callee)) found.Add($"{type.FullName}.{method.Name} calls {callee.DeclaringType!.Name}.{callee.Name}");
        Assert.Empty(found);
    }

    private static bool IsBanned(MethodBase callee) =>
        (callee.DeclaringType == typeof(Math) || callee.DeclaringType == typeof(MathF)) && Banned.Contains(callee.Name)
        || callee.DeclaringType == typeof(Quaternion) && BannedQuaternion.Contains(callee.Name);

    /// <summary>Methods named by call instructions in a method's body.</summary>
    private static IEnumerable<MethodBase> Callees(MethodBase method)
    {
        byte[]? il;
        try { il = method.GetMethodBody()?.GetILAsByteArray(); }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException) { yield break; }
        if (il is null) yield break;
        // A byte-wise look for call and callvirt: an operand byte that looks like one resolves to
        // nothing or to an unrelated method, never by chance to a banned one.
        for (int i = 0; i + 4 < il.Length; i++)
        {
            if (il[i] is not (0x28 or 0x6F)) continue;
            int token = BitConverter.ToInt32(il, i + 1);
            if ((token >> 24) is not (0x0A or 0x06 or 0x2B)) continue;
            MethodBase? callee = null;
            try { callee = method.Module.ResolveMethod(token, method.DeclaringType?.GetGenericArguments(), method.IsGenericMethod ? method.GetGenericArguments() : null); }
            catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or MissingMethodException) { }
            if (callee is not null) yield return callee;
        }
    }
}
