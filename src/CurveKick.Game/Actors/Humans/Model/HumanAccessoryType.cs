namespace CurveKick.Game.Actors.Humans.Model;

/// <summary>Pieces a skin can wear: on the head or face, on the body, or in the right hand.</summary>
public enum HumanAccessoryType
{
    Cap = 0,
    Headband = 1,
    Beard = 2,
    Mustache = 3,
    Ponytail = 4,
    CowboyHat = 5,
    Glasses = 6,
    Eyepatch = 7,
    Antennae = 8,
    Bun = 9,
    /// <summary>A round space helmet; colours: the visor.</summary>
    Helmet = 10,
    /// <summary>A soldier's dome helmet; colours: the crest.</summary>
    CrestHelmet = 11,
    /// <summary>A striped head cloth falling to the shoulders; colours: the stripes.</summary>
    Nemes = 12,
    /// <summary>A tall pointed hat; colours: the band.</summary>
    WizardHat = 13,
    /// <summary>A floppy red hat; colours: the brim and the bobble.</summary>
    SantaHat = 14,
    /// <summary>A knitted cap with a turned-up edge; colours: the edge.</summary>
    Beanie = 15,
    Hood = 16,
    /// <summary>A band across the eyes.</summary>
    EyeMask = 17,
    /// <summary>A cloth over mouth and nose.</summary>
    FaceMask = 18,
    /// <summary>A twisted horn on the forehead.</summary>
    Horn = 19,
    /// <summary>Round animal ears on top of the head.</summary>
    Ears = 20,
    /// <summary>Pointed animal ears; colours: the inner ear.</summary>
    PointyEars = 21,
    /// <summary>A mane from the forehead down the back of the head; colours: one tuft each, in turn.</summary>
    Mane = 22,
    /// <summary>A bird's comb on top of the head.</summary>
    Comb = 23,
    /// <summary>A beak over the mouth; colours: the wattle below it.</summary>
    Beak = 24,
    /// <summary>Petals round the face; colours: every other petal.</summary>
    Petals = 25,
    /// <summary>Headphones; colours: the cups.</summary>
    Headset = 26,
    /// <summary>A narrow plaited chin beard.</summary>
    Goatee = 27,
    /// <summary>A stalk on top of a round head.</summary>
    Stem = 28,
    /// <summary>Two small curved horns.</summary>
    Horns = 29,
    /// <summary>A metal plate on the forehead (worn with a headband).</summary>
    Plate = 30,
    /// <summary>One thick brow across both eyes.</summary>
    Brows = 31,
    /// <summary>Round test markers on both sides of the head; colours: the quarters.</summary>
    Markers = 32,
    /// <summary>Dark patches round both eyes.</summary>
    EyeRings = 33,
    /// <summary>A cape from the shoulders; colours: the lining.</summary>
    Cape = 34,
    /// <summary>A box worn on the back; colours: its panel.</summary>
    Backpack = 35,
    Tie = 36,
    /// <summary>A round lamp in the middle of the chest.</summary>
    ChestLight = 37,
    /// <summary>A sack over the shoulder; colours: the sack of the opponents (it follows the kit).</summary>
    Bag = 38,
    /// <summary>A belt or sash round the waist; colours: the buckle.</summary>
    Belt = 39,
    /// <summary>A broad collar over the shoulders; colours: its rings.</summary>
    Collar = 40,
    /// <summary>Three round buttons down the front.</summary>
    Buttons = 41,
    /// <summary>A wand with a star at its tip; colours: the star.</summary>
    Wand = 42,
    /// <summary>A big foam hand with a raised finger.</summary>
    FoamHand = 43,
    /// <summary>A short sword; colours: the grip.</summary>
    Sword = 44,
    /// <summary>A metal face plate; colours: the eye slits.</summary>
    Visor = 45,
}
