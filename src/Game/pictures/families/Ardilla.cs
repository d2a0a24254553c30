using Tapaleta.Game.Core;

namespace Tapaleta.Game.Pictures;

/// <summary>The squirrel picture: its family's marker and its three classes.</summary>
public sealed class Ardilla : IPictureFamily
{
    private Ardilla() { }

    public static PictureDefinition Definition { get; } = PictureCatalogue.Get(nameof(Ardilla));
}

public sealed class ArdillaControl : PictureControl<Ardilla>;

public sealed class ArdillaColoreado : PictureRegion<Ardilla>;

public sealed class ArdillaPaleta : PictureSwatch<Ardilla>;
