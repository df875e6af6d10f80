using Platform.Content;
using Quillmar.Vehicles.Bugatti;
using Quillmar.Vehicles.Cars;

namespace Quillmar.Vehicles.Garage;

/// <summary>The cars the dealer sells, cheapest first: catalogue entries, their templates by content key, and their numbers.</summary>
public static class GarageCatalogue
{
    private static readonly (string id, string key, int price, Func<BugattiData> data)[] s_cars =
    [
        ("6A1F03C2", "car-pica", 9_000, PicaData.Create),
        ("B7E2419D", "car-vento", 38_000, VentoData.Create),
        ("3C90D5E8", "car-strale", 95_000, StraleData.Create),
        ("F04B7A16", "car-bugatti", 350_000, () => new BugattiData()),
    ];

    private static VehicleCollection? s_collection;

    static GarageCatalogue() => EngineLoop.AddResetHook(() => s_collection = null);

    /// <summary>The catalogue the dealer, the garage and the driving scenes share.</summary>
    public static VehicleCollection Collection => s_collection ??= Build();

    /// <summary>The catalogue id of the car a scene falls back on when the player owns none.</summary>
    public const string BugattiId = "F04B7A16";

    /// <summary>The price of the cheapest car, which a new save can afford.</summary>
    public static int CheapestPrice => s_cars.Min(c => c.price);

    /// <summary>Tells the content system how to build each car's template.</summary>
    public static void RegisterTemplates()
    {
        foreach (var car in s_cars)
        {
            var data = car.data;
            ContentSystem.RegisterTemplate(car.key, new Prefab(car.key, root => BugattiTemplate.Build(root, data())));
        }
    }

    /// <summary>The numbers of the car with this catalogue id; none when the id is not in the catalogue.</summary>
    public static BugattiData? DataOf(string? catalogueId)
    {
        foreach (var car in s_cars)
            if (string.Equals(car.id, catalogueId, StringComparison.Ordinal)) return car.data();
        return null;
    }

    private static VehicleCollection Build()
    {
        var collection = new VehicleCollection { Name = "Garage Catalogue" };
        foreach (var car in s_cars)
            collection._vehicles.Add(new VehicleSettings { _id = car.id, _name = car.data().DisplayName, _price = car.price, _asset = new ContentReference(car.key) });
        return collection;
    }
}
