namespace Tamber.Platform.Bridge;

/// <summary>A class handle of the Java side: its static methods and fields are the members of this object.</summary>
public sealed class JavaClass : JavaObject
{
    public JavaClass(string className) : base(className) { }
}
