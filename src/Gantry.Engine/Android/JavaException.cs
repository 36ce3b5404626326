namespace Gantry.Engine.Android;

/// <summary>An error of the Java side: a class or method that is not there, or one a Java method threw.</summary>
public sealed class JavaException(string message, Exception? inner = null) : Exception(message, inner);
