/*
 * Holds one instance of each material, created when the class is first used and read by the
 * templates, the icon and the asset store. Opaque colours go through Material.Rgb with channels
 * from 0 to 255; translucent ones are written as a Vector4 from 0 to 1, whose last value is the
 * alpha. Because the instances are shared, editing one at run time recolours every object that
 * uses it. To recolour a single object, give its renderer another material.
 */
using System.Numerics;
using FuseParty.Host.Rendering;

namespace FuseParty.Game.Content;

/// <summary>The game's colours. Shared materials: copies of a template all use the same ones.</summary>
internal static class Palette
{
    public static readonly Material Skin = new("Skin", Material.Rgb(246, 205, 170));
    /// <summary>
    /// Worn by the human's torso and both arms, whose three renderers are handed to Player so that
    /// a shirt can be changed as a whole.
    /// </summary>
    public static readonly Material HumanShirt = new("HumanShirt", Material.Rgb(40, 120, 235));
    public static readonly Material HumanPants = new("HumanPants", Material.Rgb(30, 50, 110));
    /// <summary>
    /// Used for both cap and brim, though the template passes Player the cap's renderer alone.
    /// </summary>
    public static readonly Material HumanCap = new("HumanCap", Material.Rgb(255, 210, 30));
    public static readonly Material RivalShirt = new("RivalShirt", Material.Rgb(225, 70, 60));
    public static readonly Material RivalPants = new("RivalPants", Material.Rgb(90, 40, 40));
    public static readonly Material RivalHair = new("RivalHair", Material.Rgb(60, 40, 30));
    /// <summary>
    /// Also colours the crater's rim, so a change here shows on the ground as well as in the faces.
    /// </summary>
    public static readonly Material Eye = new("Eye", Material.Rgb(25, 25, 30));
    /// <summary>
    /// The alpha of 0.35 keeps the contestant visible inside the sphere.
    /// </summary>
    public static readonly Material Shield = new("Shield", new Vector4(0.35f, 0.75f, 1f, 0.35f), 0.6f);
    public static readonly Material Dust = new("Dust", new Vector4(0.75f, 0.65f, 0.5f, 0.55f));

    /// <summary>
    /// GameIcon takes its colours from BombBody, BombCap, Fuse, Fire and Spark, so changing one of
    /// these redraws the icon too. HouseAds.Bomb repeats the body's and cap's numbers as literals
    /// and has to be edited by hand to stay alike.
    /// </summary>
    public static readonly Material BombBody = new("BombBody", Material.Rgb(35, 35, 45));
    public static readonly Material BombCap = new("BombCap", Material.Rgb(150, 150, 160));
    public static readonly Material Fuse = new("Fuse", Material.Rgb(200, 170, 110));
    public static readonly Material Spark = new("Spark", Material.Rgb(255, 200, 60), 1f);
    public static readonly Material DurianSkin = new("DurianSkin", Material.Rgb(150, 170, 40));
    public static readonly Material DurianSpike = new("DurianSpike", Material.Rgb(110, 120, 30));
    public static readonly Material DynamiteRed = new("DynamiteRed", Material.Rgb(200, 30, 30));
    public static readonly Material DynamiteBand = new("DynamiteBand", Material.Rgb(240, 220, 180));
    /// <summary>
    /// Has the same numbers as Eye but is a material of its own, so either can change without the
    /// other.
    /// </summary>
    public static readonly Material DynamiteWrap = new("DynamiteWrap", Material.Rgb(25, 25, 30));
    public static readonly Material PetalRed = new("PetalRed", Material.Rgb(190, 40, 50));
    public static readonly Material PetalSpot = new("PetalSpot", Material.Rgb(250, 235, 215));
    public static readonly Material FlowerCore = new("FlowerCore", Material.Rgb(90, 30, 40));

    public static readonly Material Asphalt = new("Asphalt", Material.Rgb(95, 98, 105));
    public static readonly Material Brick = new("Brick", Material.Rgb(165, 80, 60));
    public static readonly Material Concrete = new("Concrete", Material.Rgb(170, 170, 165));
    public static readonly Material BinGreen = new("BinGreen", Material.Rgb(50, 120, 70));
    public static readonly Material Stripe = new("Stripe", Material.Rgb(235, 225, 120));
    public static readonly Material Grass = new("Grass", Material.Rgb(110, 175, 80));
    public static readonly Material Fence = new("Fence", Material.Rgb(200, 160, 110));
    public static readonly Material Bark = new("Bark", Material.Rgb(110, 75, 45));
    public static readonly Material Leaves = new("Leaves", Material.Rgb(60, 140, 60));
    public static readonly Material Pool = new("Pool", Material.Rgb(90, 180, 230));
    public static readonly Material Pipe = new("Pipe", Material.Rgb(80, 150, 90));
    public static readonly Material PipeRim = new("PipeRim", Material.Rgb(60, 110, 70));
    public static readonly Material PipeHole = new("PipeHole", Material.Rgb(20, 25, 20));

    /// <summary>
    /// Shared by the tunnel smoke and the explosion's smoke puffs.
    /// </summary>
    public static readonly Material Smoke = new("Smoke", new Vector4(0.85f, 0.85f, 0.85f, 0.6f));
    /// <summary>
    /// Translucent for the flames; GameIcon copies the colour with alpha 1 to get a solid star.
    /// </summary>
    public static readonly Material Fire = new("Fire", new Vector4(1f, 0.55f, 0.1f, 0.85f), 1f);
    public static readonly Material FireCore = new("FireCore", new Vector4(1f, 0.9f, 0.4f, 0.9f), 1f);
    public static readonly Material Scorch = new("Scorch", Material.Rgb(40, 35, 30));
    /// <summary>
    /// Confetti picks colours by index modulo the length, so entries can be added or removed
    /// freely, but an empty array would make that a division by zero. With four entries, the 60
    /// bits get 15 of each.
    /// </summary>
    public static readonly Material[] Confetti =
    {
        new("ConfettiPink", Material.Rgb(255, 90, 170), 0.5f),
        new("ConfettiYellow", Material.Rgb(255, 220, 40), 0.5f),
        new("ConfettiCyan", Material.Rgb(40, 220, 230), 0.5f),
        new("ConfettiGreen", Material.Rgb(120, 230, 60), 0.5f),
    };

    /// <summary>
    /// The human template puts this one on the pointer at first; both pointer materials can also be
    /// fetched from the asset store by path.
    /// </summary>
    public static readonly Material Pointer1 = new("Pointer1", new Vector4(1f, 1f, 1f, 0.8f), 0.3f);
    public static readonly Material Pointer2 = new("Pointer2", new Vector4(1f, 0.85f, 0.1f, 0.95f), 0.9f);
}
