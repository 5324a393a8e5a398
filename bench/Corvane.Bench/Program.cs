using Corvane.Bench.Binding;
using Corvane.Bench.Bundles;
using Corvane.Bench.Ui;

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
            case "ui":
                return UiSuite.Run();
            case DrawComparison.ChildSuite:
                return DrawComparison.RunChild();
            case Foreign.ChildSuite:
                return Foreign.RunChild(args);
            default:
                Console.Error.WriteLine($"unknown bench suite '{suite}' (known: binding, bundles, ui)");
                return 2;
        }
    }
}
