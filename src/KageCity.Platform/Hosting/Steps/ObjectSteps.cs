/*
 * Script steps and queries that reach into live objects: they call a method, set or read a member,
 * or ask whether an object is active. For call, set and get, a static Create checks the argument
 * map and stores the names; Advance or Evaluate looks the target up in the engine only when it
 * runs. MemberTarget turns object: and component: into the thing to work on, and SetStep shares
 * GetQuery.Walk to follow dotted paths. Both steps finish in a single Advance or throw a
 * ScriptStepException.
 */
using KageCity.Platform.Core;
using KageCity.Platform.Data;

namespace KageCity.Platform.Hosting.Steps;

/// <summary>
/// What object:, component: and field: name: a component, the object's transform, or the object itself.
/// Without object:, the component type's static members (values shared by the whole game).
/// </summary>
internal sealed record MemberTarget(string? Object, string? Component)
{
    /// <summary>
    /// Only checks that a name was given; whether such an object or component type exists is found
    /// out in Resolve.
    /// </summary>
    public static MemberTarget Read(ScriptArgs args)
    {
        var target = new MemberTarget(args.OptionalText("object"), args.OptionalText("component"));
        // Resolve relies on this check: once Object is null it uses Component without testing it.
        if (target.Object is null && target.Component is null) throw new ScriptStepException("needs 'object' or 'component'");
        return target;
    }

    /// <summary>
    /// The order of the cases matters: object: alone gives the object, object: with component:
    /// gives that component, and component: alone gives the type's static members.
    /// </summary>
    public object Resolve(Engine engine)
    {
        if (Object is null) return new StaticMembers(ComponentTypes.Find(Component!, out var error) ?? throw new ScriptStepException(error ?? $"no component type '{Component}'"));
        if (Component is null) return ScriptTargets.RequireObject(engine, Object);
        // Transform is taken from the object's own property, before the general component lookup;
        // the name must match exactly, case included.
        if (Component == nameof(Transform)) return ScriptTargets.RequireObject(engine, Object).Transform;
        return ScriptTargets.RequireComponent(engine, Object, Component);
    }
}

/// <summary>Calls a public method of a component (or, without component:, of every behaviour of the object).</summary>
internal sealed class CallStep : IScriptStep
{
    private readonly MemberTarget target;
    private readonly string method;
    private readonly object? argument;

    private CallStep(MemberTarget target, string method, object? argument)
    {
        this.target = target;
        this.method = method;
        this.argument = argument;
    }

    public static IScriptStep Create(object? argument)
    {
        var args = ScriptArgs.Map("call", argument, "object", "component", "method", "arg");
        return new CallStep(MemberTarget.Read(args), args.Text("method"), args.Raw("arg"));
    }

    public bool Advance(ScriptContext context)
    {
        var engine = context.Engine;
        if (target.Component is null)
        {
            // MemberTarget.Read refuses a target with neither name, so Object is set when
            // Component is null.
            var obj = ScriptTargets.RequireObject(engine, target.Object!);
            // A result of 0 means nothing took the call, so a misspelt method stops the script
            // instead of passing unnoticed.
            if (obj.SendMessage(method, argument) == 0) throw new ScriptStepException($"no behaviour of '{obj.Path}' has a public method '{method}'");
            return true;
        }
        var component = target.Resolve(engine);
        if (!MethodCache.TryCall(component, method, argument, publicOnly: true))
        {
            throw new ScriptStepException($"{component.GetType().Name} has no public method '{method}' taking {ScriptValues.ToJson(argument)}");
        }
        return true;
    }
}

/// <summary>Sets a public field or property, converting the value to its type.</summary>
internal sealed class SetStep : IScriptStep
{
    private readonly MemberTarget target;
    private readonly string field;
    private readonly object? value;

    private SetStep(MemberTarget target, string field, object? value)
    {
        this.target = target;
        this.field = field;
        this.value = value;
    }

    public static IScriptStep Create(object? argument)
    {
        var args = ScriptArgs.Map("set", argument, "object", "component", "field", "value");
        // Refused while the step is built, before anything in the game is touched.
        if (!args.Has("value")) throw new ScriptStepException("'set' needs 'value'");
        return new SetStep(MemberTarget.Read(args), args.Text("field"), args.Raw("value"));
    }

    public bool Advance(ScriptContext context)
    {
        var engine = context.Engine;
        // For "Transform.Position" the owner is the Transform and last is "Position".
        var owner = GetQuery.Walk(target.Resolve(engine), field, out var last);
        // A struct arrives here as a boxed copy, so writing to its member would change the copy
        // and leave the object as it was. If Position is a struct, "Transform.Position.X" is
        // refused and "Transform.Position" must be set whole.
        if (owner.GetType().IsValueType) throw new ScriptStepException($"'{field}' is part of a value; set the whole value instead");
        ScriptTargets.SetMember(engine, owner, last, value);
        return true;
    }
}

/// <summary>The value of a field or property; a dotted field reads through members ("Transform.Position").</summary>
internal sealed class GetQuery : IScriptQuery
{
    private readonly MemberTarget target;
    private readonly string field;

    private GetQuery(MemberTarget target, string field)
    {
        this.target = target;
        this.field = field;
    }

    public static IScriptQuery Create(object? argument)
    {
        var args = ScriptArgs.Map("get", argument, "object", "component", "field");
        return new GetQuery(MemberTarget.Read(args), args.Text("field"));
    }

    public object? Evaluate(ScriptContext context)
    {
        // Only the last member may be null; a null on the way there makes Walk throw.
        var owner = Walk(target.Resolve(context.Engine), field, out var last);
        return ScriptTargets.GetMember(owner, last);
    }

    /// <summary>Follows all but the last part of a dotted member path.</summary>
    public static object Walk(object start, string path, out string last)
    {
        var parts = path.Split('.');
        var at = start;
        // A path without dots skips the loop, so the start itself is returned as the owner.
        for (var i = 0; i < parts.Length - 1; i++)
        {
            // The message names the path up to the null: for "A.B.C" with B null, i is 1 and it
            // says 'A.B' is null.
            at = ScriptTargets.GetMember(at, parts[i]) ?? throw new ScriptStepException($"'{string.Join('.', parts[..(i + 1)])}' is null");
        }
        last = parts[^1];
        return at;
    }
}

/// <summary>Whether an object is active in the hierarchy; the object is found even while inactive.</summary>
internal sealed class ActiveQuery : IScriptQuery
{
    private readonly string path;

    public ActiveQuery(string path) => this.path = path;

    /// <summary>
    /// The path is looked up on each call, not when the query is made.
    /// </summary>
    public object? Evaluate(ScriptContext context) => ScriptTargets.RequireObject(context.Engine, path).ActiveInHierarchy;
}
