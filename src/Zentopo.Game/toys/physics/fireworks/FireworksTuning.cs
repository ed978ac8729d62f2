using System.Numerics;
using Zentopo.Engine;

namespace Zentopo.Game.Toys.Fireworks;

/// <summary>The fireworks scene's values. Lengths in world units (an orthographic view, y up), times in seconds, pictures in pixels.</summary>
public static class FireworksTuning
{
    // Camera and sky.
    public const float ViewSize = 8f;                                    // world units from the middle to the top of the screen
    public static readonly Vector3 CameraPosition = new(0f, 0f, -10f);
    public const float SkyWidth = 9.6f;                                  // world units the star picture spans
    public const int StarPictureWidth = 256, StarPictureHeight = 460;    // pixels
    public const int Stars = 90;                                        // dots on the sky
    public const int SkylinePictureHeight = 84;                          // pixels
    public static readonly Color SkyBottom = new(0.07f, 0.08f, 0.22f);
    public static readonly Color SkyTop = new(0.01f, 0.01f, 0.06f);
    public static readonly Color StarColour = new(0.95f, 0.95f, 1.00f);
    public static readonly Color Skyline = new(0.02f, 0.02f, 0.07f);
    public static readonly Color Window = new(1.00f, 0.82f, 0.45f, 0.8f);

    // The sparkler.
    public const float SparkRate = 150f;                                  // sparks per second
    public static readonly MinMax SparkLife = new(0.15f, 0.4f);          // seconds
    public static readonly MinMax SparkSpeed = new(2f, 5f);            // world units per second
    public static readonly MinMax SparkSize = new(0.07f, 0.14f);          // world units
    public static readonly Color SparkGold = new(1.00f, 0.80f, 0.35f);
    public static readonly Color SparkWhite = new(1.00f, 0.97f, 0.88f);

    // Bursts.
    public const float BurstDrag = 1.5f;                                 // per second
    public static readonly MinMax BurstLife = new(1.3f, 1.9f);           // seconds
    public static readonly MinMax BurstSize = new(0.17f, 0.28f);         // world units
    public const int PeonyCount = 110, PeonyCoreCount = 50;              // particles
    public static readonly MinMax PeonySpeed = new(4.5f, 5.6f);          // world units per second
    public const int RingCount = 72, RingInnerCount = 40;                // particles
    public const float RingSpeed = 5.2f;                                 // world units per second
    public const int WillowCount = 90;                                   // particles
    public static readonly MinMax WillowLife = new(2.6f, 3.4f);          // seconds
    public const int CrackleCount = 60, CrackleFlashes = 90;             // particles
    public const float CrackleDelay = 0.7f;                              // seconds before the crackle
    public const float CrackleRadius = 2.2f;                             // world units
    public const float GlowSize = 4.6f;                                  // world units across
    public const float GlowLife = 0.35f;                                 // seconds
    public static readonly Color PeonyRed = new(1.00f, 0.30f, 0.30f), PeonyOrange = new(1.00f, 0.66f, 0.25f);
    public static readonly Color PeonyCore = new(1.00f, 0.95f, 0.55f);
    public static readonly Color RingCyan = new(0.35f, 0.90f, 1.00f), RingBlue = new(0.45f, 0.55f, 1.00f);
    public static readonly Color RingPink = new(1.00f, 0.45f, 0.85f);
    public static readonly Color WillowGold = new(1.00f, 0.78f, 0.30f), WillowAmber = new(0.95f, 0.55f, 0.15f);
    public static readonly Color CrackleSilver = new(0.85f, 0.90f, 1.00f);
    public static readonly Color GlowColour = new(1.00f, 0.90f, 0.75f, 0.35f);

    // Home-screen icon.
    public static readonly Color IconTint = new(0.42f, 0.45f, 0.85f);
}
