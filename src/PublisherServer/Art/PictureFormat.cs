/*
 * Picks the encoder branch: Png is lossless, Jpeg takes a quality.
 */
namespace TransitDrive.PublisherServer.Art;

public enum PictureFormat { Png, Jpeg }
