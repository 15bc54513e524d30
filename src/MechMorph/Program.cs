namespace MechMorph.App;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("MechMorph");
        return 0;
    }
}
