namespace MechMorph.App;

public static class Program
{
    public static int Main(string[] args)
    {
        var (options, error) = CommandLine.Parse(args);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        return GameApp.Run(options);
    }
}
