/*
 * Names two modes; Straight is 0, so an unset field holds it.
 */
namespace CurveKick.Engine.Tests.Resources.Fixtures;

public enum SampleMode { Straight, Curved }
