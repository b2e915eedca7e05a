namespace Voltwarden;

// The wear kinds are the jobs' option ids: the rules say which is right, the word files name them,
// the art maps each to its meshes.

/// <summary>Body protection a figure can wear, from none to the heaviest suit.</summary>
public enum BodyWear { WorkClothes, ArShirt8, Suit25, Suit40 }
/// <summary>Head protection: every choice includes the hard hat; hoods carry their own face shield.</summary>
public enum HeadWear { HardHatGlasses, FaceShieldBalaclava, Hood25, Hood40 }
/// <summary>Hand protection; rubber insulating gloves always come with leather protectors over them.</summary>
public enum HandWear { Bare, LeatherWork, Rubber00, Rubber0, Rubber2 }
