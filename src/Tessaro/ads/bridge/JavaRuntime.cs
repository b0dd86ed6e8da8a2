/*
 * Routes calls made by Java class and method name to C# delegates held in a table that is built
 * once. A JavaObject gets its class from Find and sends each call to Invoke, which picks an
 * overload by the arguments; Convert then checks the result's type. An intent keeps its state in
 * its object's Fields: callers fill one, may wrap it with createChooser, and pass it to
 * startActivity, which unwraps it and opens the ShareSheet. The activity is shared, made on first
 * use under a lock.
 */
using Tessaro.Engine;

namespace Tessaro.Ads.Bridge;

/// <summary>
/// The desktop's stand-in for the Java side: the few Android classes the app calls by name. The
/// share intent is served by the app's own share sheet; anything else fails as a Java call with no
/// such class, member or activity would.
/// </summary>
internal static class JavaRuntime
{
    /// <summary>The player class whose static field "currentActivity" holds the running activity.</summary>
    public const string PlayerClass = "tessaro.player.PlayerActivity";

    public const string IntentClass = "android.content.Intent";
    public const string ActivityClass = "android.app.Activity";
    public const string ActionSend = "android.intent.action.SEND";
    public const string ActionChooser = "android.intent.action.CHOOSER";
    public const string ExtraSubject = "android.intent.extra.SUBJECT";
    public const string ExtraText = "android.intent.extra.TEXT";
    public const string ExtraIntent = "android.intent.extra.INTENT";
    public const string ExtraTitle = "android.intent.extra.TITLE";

    /// <summary>
    /// Static fields initialise in the order written, so Classes and ActivityLock are both still
    /// null while Build runs; nothing in Build may create a JavaObject or read the current activity
    /// directly.
    /// </summary>
    private static readonly Dictionary<string, JavaClassDef> Classes = Build();
    private static readonly object ActivityLock = new();
    private static JavaObject? currentActivity;

    /// <summary>
    /// A null name is replaced first because TryGetValue throws ArgumentNullException on a null
    /// key.
    /// </summary>
    public static JavaClassDef Find(string className) =>
        Classes.TryGetValue(className ?? "", out var def) ? def : throw new JavaException($"No Java class named \"{className}\" is known.");

    public static object? Invoke(JavaClassDef cls, Dictionary<string, List<JavaMethod>> table, string name, JavaObject? self, object?[] args)
    {
        // A bare null passed to a params parameter arrives as a null array, so it is taken as one
        // null argument: Call("startActivity", null) then matches the one-parameter overload and
        // fails in StartActivity with its own message.
        args ??= new object?[] { null };
        if (!table.TryGetValue(name ?? "", out var overloads))
            throw new JavaException($"{cls.Name} has no {(self == null ? "static " : "")}method named \"{name}\".");
        // The first match wins, so the order of overloads matters where a null argument fits
        // several of them.
        foreach (var m in overloads)
        {
            if (Matches(m.Parameters, args))
                return m.Body(self, args);
        }
        throw new JavaException($"{cls.Name}.{name} takes no arguments of the kinds {Describe(args)}.");
    }

    /// <summary>
    /// Casts without converting: a boxed int asked for as long throws. Null passes only where T can
    /// hold it, so string gives null while int throws.
    /// </summary>
    public static T Convert<T>(object? value, string what)
    {
        if (value is T t)
            return t;
        if (value == null && default(T) == null)
            return default!;
        throw new JavaException($"{what} gives a {value?.GetType().Name ?? "null"}, not a {typeof(T).Name}.");
    }

    public static string Describe(object?[] args) =>
        "(" + string.Join(", ", args.Select(a => a switch
        {
            null => "null",
            JavaObject o => o.ClassName,
            _ => a.GetType().Name,
        })) + ")";

    /// <summary>
    /// Needs equal counts and assignable types. Null fits any parameter, so method bodies must cope
    /// with null arguments themselves.
    /// </summary>
    private static bool Matches(Type[] parameters, object?[] args)
    {
        if (parameters.Length != args.Length)
            return false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] != null && !parameters[i].IsInstanceOfType(args[i]))
                return false;
        }
        return true;
    }

    private static Dictionary<string, JavaClassDef> Build()
    {
        var intent = new JavaClassDef(IntentClass) { Constructor = InitIntent }
            .StaticField("ACTION_SEND", () => ActionSend)
            .StaticField("ACTION_CHOOSER", () => ActionChooser)
            .StaticField("EXTRA_SUBJECT", () => ExtraSubject)
            .StaticField("EXTRA_TEXT", () => ExtraText)
            .StaticField("EXTRA_INTENT", () => ExtraIntent)
            .StaticField("EXTRA_TITLE", () => ExtraTitle)
            .Method("setAction", new[] { typeof(string) }, (self, a) => Set(self, "action", a[0]))
            .Method("setType", new[] { typeof(string) }, (self, a) => Set(self, "type", a[0]))
            .Method("putExtra", new[] { typeof(string), typeof(string) }, (self, a) =>
            {
                // A null name throws before anything is stored; a null value is kept, and a
                // repeated name overwrites the earlier one.
                Extras(self)[(string?)a[0] ?? throw new JavaException("Intent.putExtra needs a name.")] = a[1];
                return self;
            })
            .Method("getAction", Type.EmptyTypes, (self, _) => self.Fields["action"])
            .Method("getType", Type.EmptyTypes, (self, _) => self.Fields["type"])
            .Method("getStringExtra", new[] { typeof(string) }, (self, a) =>
                Extras(self).TryGetValue((string?)a[0] ?? "", out var v) ? v as string : null)
            .StaticMethod("createChooser", new[] { typeof(JavaObject), typeof(string) }, a => CreateChooser(a[0] as JavaObject, a[1] as string));

        // No Constructor is set here, so creating an activity by class name is refused;
        // CurrentActivity uses the internal constructor instead.
        var activity = new JavaClassDef(ActivityClass)
            .Method("startActivity", new[] { typeof(JavaObject) }, (self, a) =>
            {
                StartActivity(a[0] as JavaObject);
                return null;
            });

        var player = new JavaClassDef(PlayerClass)
            .StaticField("currentActivity", CurrentActivity);

        return new Dictionary<string, JavaClassDef>(StringComparer.Ordinal)
        {
            [intent.Name] = intent,
            [activity.Name] = activity,
            [player.Name] = player,
        };
    }

    /// <summary>
    /// Creates all three entries up front, because getAction, getType and Extras index Fields
    /// directly and would throw on a missing key.
    /// </summary>
    private static void InitIntent(JavaObject o)
    {
        o.Fields["action"] = null;
        o.Fields["type"] = null;
        o.Fields["extras"] = new Dictionary<string, object?>(StringComparer.Ordinal);
    }

    /// <summary>
    /// Returns the same object so that calls can be chained.
    /// </summary>
    private static JavaObject Set(JavaObject self, string field, object? value)
    {
        self.Fields[field] = value;
        return self;
    }

    private static Dictionary<string, object?> Extras(JavaObject intent) => (Dictionary<string, object?>)intent.Fields["extras"]!;

    private static JavaObject CreateChooser(JavaObject? target, string? title)
    {
        if (target == null || target.ClassName != IntentClass)
            throw new JavaException("Intent.createChooser needs an intent to choose for.");
        var chooser = new JavaObject(IntentClass);
        chooser.Fields["action"] = ActionChooser;
        // Holds the target itself, not a copy, so changes made to it before the start still count.
        Extras(chooser)[ExtraIntent] = target;
        Extras(chooser)[ExtraTitle] = title;
        return chooser;
    }

    private static object CurrentActivity()
    {
        lock (ActivityLock)
            return currentActivity ??= new JavaObject(Find(ActivityClass));
    }

    // The desktop has one activity that accepts what is started here: the share sheet for plain text.
    private static void StartActivity(JavaObject? intent)
    {
        if (intent == null || intent.ClassName != IntentClass)
            throw new JavaException("Activity.startActivity needs an intent.");
        string title = "Share";
        var send = intent;
        if (intent.Fields["action"] as string == ActionChooser)
        {
            // Unwraps one level only: a chooser around another chooser yields an intent whose
            // action is not ActionSend, and is rejected below.
            send = Extras(intent).TryGetValue(ExtraIntent, out var t) ? t as JavaObject : null;
            // A null title leaves "Share" in place.
            if (Extras(intent).TryGetValue(ExtraTitle, out var tt) && tt is string s)
                title = s;
            if (send == null)
                throw new JavaException("The chooser intent names no intent to choose for.");
        }
        var type = send.Fields["type"] as string;
        // The prefix test is case-sensitive: "text/plain" passes, while "image/png", "TEXT/plain"
        // and an unset type fail.
        if (send.Fields["action"] as string != ActionSend || type == null || !type.StartsWith("text/", StringComparison.Ordinal))
            throw new JavaException($"No activity found to handle Intent {{ act={send.Fields["action"]} typ={type} }}.");
        var extras = Extras(send);
        // A missing or null subject or text becomes an empty string, so neither stops the share.
        string subject = extras.TryGetValue(ExtraSubject, out var sub) ? sub as string ?? "" : "";
        string text = extras.TryGetValue(ExtraText, out var txt) ? txt as string ?? "" : "";
        ShareSheet.Open(Game.Current, title, subject, text);
    }
}
