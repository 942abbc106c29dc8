/*
 * Forwards messages to the engine log. Log, LogWarning and LogError are Conditional: where the
 * calling code is compiled without DEBUG, the calls vanish and their arguments are not evaluated,
 * so an argument must not do needed work.
 */
using System.Diagnostics;

namespace Qo;

public static class QoDebug
{
    public const string DEBUG_CONDITIONAL_IDENTIFIER = "DEBUG";

    [Conditional(DEBUG_CONDITIONAL_IDENTIFIER)]
    public static void Log(string message, object? context = null) => Engine.Log.Info(WithContext(message, context));

    [Conditional(DEBUG_CONDITIONAL_IDENTIFIER)]
    public static void LogWarning(string message, object? context = null) => Engine.Log.Warning(WithContext(message, context));

    [Conditional(DEBUG_CONDITIONAL_IDENTIFIER)]
    public static void LogError(string message, object? context = null) => Engine.Log.Error(WithContext(message, context));

    /// <summary>
    /// Not Conditional, so it switches the engine log in each build.
    /// </summary>
    public static void SetLogEnable(bool enable) => Engine.Log.Enabled = enable;

    private static string WithContext(string message, object? context) => context == null ? message : $"{message} ({context})";
}
