using Tapaleta.Game.Core;

namespace Tapaleta.Game.Pictures;

/// <summary>The giraffe picture: its family's marker and its three classes.</summary>
public sealed class Jirafa : IPictureFamily
{
    private Jirafa() { }

    public static PictureDefinition Definition { get; } = PictureCatalogue.Get(nameof(Jirafa));
}

public sealed class JirafaControl : PictureControl<Jirafa>;

public sealed class JirafaColoreado : PictureRegion<Jirafa>;

public sealed class JirafaPaleta : PictureSwatch<Jirafa>;
