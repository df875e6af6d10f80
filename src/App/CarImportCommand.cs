using Quillmar.Vehicles;

namespace Quillmar.App;

/// <summary>`import-car DIR OUT`: reads a car-data folder into a car template data file.</summary>
internal static class CarImportCommand
{
    public const string Name = "import-car";

    public const string Usage = "usage: import-car DIR OUT   (DIR holds engine.ini, brakes.ini, car.ini, suspensions.ini, drivetrain.ini and the power table)";

    public static int Run(ReadOnlySpan<string> args)
    {
        if (args.Length != 2)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        return CarDataImport.ImportToFile(args[0], args[1]) ? 0 : 1;
    }
}
