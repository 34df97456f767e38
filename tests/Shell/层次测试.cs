using System.Reflection;
using System.Reflection.Emit;
using Juyi.Platform;
using Juyi.Battle;

/// <summary>
/// The layers of the built game, read from its own types: what each type's fields, signatures, base types and
/// method bodies name. The battle model, the data and the campaign know nothing of the battle's views, the
/// screens, the shell or the engine's scene; battle/ as a whole knows neither the screens nor the shell.
/// </summary>
public sealed class 层次测试
{
    private const string 模型 = "Juyi.Battle.Model", 战斗 = "Juyi.Battle", 数据 = "Juyi.Data", 战役 = "Juyi.Campaign",
        界面 = "Juyi.Screens", 外壳 = "Juyi.Shell", 场景 = "the engine's scene types";

    // from → to: a type of the first layer may not name one of the second.
    public static TheoryData<string, string> 禁止 => new()
    {
        { 模型, 战斗 }, { 模型, 界面 }, { 模型, 外壳 }, { 模型, 场景 },
        { 数据, 战斗 }, { 数据, 模型 }, { 数据, 界面 }, { 数据, 外壳 }, { 数据, 场景 },
        { 战役, 战斗 }, { 战役, 模型 }, { 战役, 界面 }, { 战役, 外壳 }, { 战役, 场景 },
        { 战斗, 界面 }, { 战斗, 外壳 },
    };

    private static readonly Assembly 游戏 = typeof(战斗结果).Assembly;
    private static readonly Dictionary<short, OpCode> 操作码 = typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(o => o.Value);

    [Theory]
    [MemberData(nameof(禁止))]
    public void 下层不用上层(string 从, string 到)
    {
        var 违反 = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var 类 in 游戏.GetTypes().Where(t => 属于(t, 从)))
            foreach (var 用到 in 所用类型(类))
                if (属于(用到, 到)) 违反.Add($"{类.FullName} uses {用到.FullName}");
        Assert.True(违反.Count == 0, $"{从} reaches {到}:\n" + string.Join("\n", 违反));
    }

    [Fact]
    public void 读得出方法体里用到的类型()
    {
        // The reader itself: the panel names the model in its method bodies, and the model a platform generator.
        Assert.Contains(所用类型(typeof(战斗)), t => t.Namespace == 模型);
        Assert.Contains(所用类型(typeof(Juyi.Battle.Model.战局)), t => t == typeof(Rng));
    }

    /// <summary>A type of the game in that layer; battle/'s views are Juyi.Battle without the model.</summary>
    private static bool 属于(Type t, string 层)
    {
        if (层 == 场景) return 是场景类型(t);
        if (t.Assembly != 游戏) return false;
        string ns = t.Namespace ?? "";
        return ns == 层 || (层 != 战斗 && ns.StartsWith(层 + ".", StringComparison.Ordinal));
    }

    /// <summary>Objects, nodes, components (every control) and the scene: what only a view should hold.</summary>
    private static bool 是场景类型(Type t) =>
        t.Assembly == typeof(GameObject).Assembly &&
        (t == typeof(GameObject) || t == typeof(Node) || t == typeof(Scene) || typeof(Component).IsAssignableFrom(t));

    private const BindingFlags 全部 = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance |
                                    BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>Every type a type names: its base and interfaces, fields, properties, events, the signatures and
    /// locals of its methods, and whatever their bodies name (calls, fields, types made, cast or tested).</summary>
    private static HashSet<Type> 所用类型(Type 类)
    {
        var 集 = new HashSet<Type>();
        void 加(Type t)
        {
            if (t == null) return;
            if (t.HasElementType)
            {
                加(t.GetElementType());
                return;
            }
            if (!集.Add(t)) return;
            if (t.IsGenericType && !t.IsGenericTypeDefinition)
                foreach (var a in t.GetGenericArguments()) 加(a);
        }
        加(类.BaseType);
        foreach (var i in 类.GetInterfaces()) 加(i);
        foreach (var f in 类.GetFields(全部)) 加(f.FieldType);
        foreach (var p in 类.GetProperties(全部)) 加(p.PropertyType);
        foreach (var e in 类.GetEvents(全部)) 加(e.EventHandlerType);
        var 方法们 = 类.GetMethods(全部).Cast<MethodBase>().Concat(类.GetConstructors(全部));
        foreach (var m in 方法们)
        {
            if (m is MethodInfo mi) 加(mi.ReturnType);
            foreach (var p in m.GetParameters()) 加(p.ParameterType);
            var 体 = m.GetMethodBody();
            if (体 == null) continue;
            foreach (var l in 体.LocalVariables) 加(l.LocalType);
            读方法体(m, 体.GetILAsByteArray(), 加);
        }
        return 集;
    }

    private static void 读方法体(MethodBase m, byte[] il, Action<Type> 加)
    {
        var 模块 = m.Module;
        var 类型参数 = m.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var 方法参数 = m.IsGenericMethod ? m.GetGenericArguments() : null;
        for (int i = 0; i < il.Length;)
        {
            short 值 = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            i += il[i] == 0xFE ? 2 : 1;
            var op = 操作码[值];
            switch (op.OperandType)
            {
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar: i += 1; break;
                case OperandType.InlineVar: i += 2; break;
                case OperandType.InlineI8 or OperandType.InlineR: i += 8; break;
                case OperandType.InlineSwitch: i += 4 + 4 * BitConverter.ToInt32(il, i); break;
                case OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineType or OperandType.InlineTok:
                    int 标记 = BitConverter.ToInt32(il, i);
                    i += 4;
                    var 成员 = 模块.ResolveMember(标记, 类型参数, 方法参数);
                    if (成员 is Type t) 加(t);
                    else if (成员 != null)
                    {
                        加(成员.DeclaringType);
                        if (成员 is FieldInfo f) 加(f.FieldType);
                        if (成员 is MethodInfo mi)
                        {
                            加(mi.ReturnType);
                            foreach (var a in mi.IsGenericMethod ? mi.GetGenericArguments() : Type.EmptyTypes) 加(a);
                        }
                    }
                    break;
                default: i += 4; break;
            }
        }
    }
}
