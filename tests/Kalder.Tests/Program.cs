namespace Kalder.Tests;

/// <summary>The test assembly's own entry point: the test runner never calls it; the save bench is run through it.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--save-bench") return Save.SaveBench.Run(args[1..]);
        Console.Error.WriteLine("usage: dotnet Kalder.Tests.dll --save-bench [rounds]");
        return 2;
    }
}
