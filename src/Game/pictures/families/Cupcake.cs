using Tapaleta.Game.Core;

namespace Tapaleta.Game.Pictures;

/// <summary>The cupcake picture: its family's marker and its three classes.</summary>
public sealed class Cupcake : IPictureFamily
{
    private Cupcake() { }

    public static PictureDefinition Definition { get; } = PictureCatalogue.Get(nameof(Cupcake));
}

public sealed class CupcakeControl : PictureControl<Cupcake>;

public sealed class CupcakeColoreado : PictureRegion<Cupcake>;

public sealed class CupcakePaleta : PictureSwatch<Cupcake>;
