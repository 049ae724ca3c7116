namespace Floorcraft.App;

public static class Cli
{
    public static int Run(string[] args) => 0;
}
