namespace Pastimes.Settings;

/// <summary>A colour as the store writes it: red, green, blue and alpha, each normally 0 to 1.</summary>
public readonly record struct ColourF(float Red, float Green, float Blue, float Alpha);
