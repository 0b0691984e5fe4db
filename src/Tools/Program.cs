using Vantrel.Tools.Animation;

namespace Vantrel.Tools;

/// <summary>The authoring command line: stands in for the editor's buttons.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var command = args.Length > 0 ? args[0] : "";
        switch (command)
        {
            case "generate-animation":
                AnimationContentGenerator.Generate(args.Length > 1 ? args[1] : "content");
                return 0;
            default:
                Console.Error.WriteLine("usage: Tools generate-animation [content folder]");
                return 2;
        }
    }
}
