using Corvane.Bench.Binding;
using Corvane.Bench.Bundles;

namespace Corvane.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        var suite = args.Length > 0 ? args[0] : "binding";
        switch (suite)
        {
            case "binding":
                return BindingSuite.Run();
            case "bundles":
                return BundlesSuite.Run();
            case Foreign.ChildSuite:
                return Foreign.RunChild(args);
            default:
                Console.Error.WriteLine($"unknown bench suite '{suite}' (known: binding, bundles)");
                return 2;
        }
    }
}
